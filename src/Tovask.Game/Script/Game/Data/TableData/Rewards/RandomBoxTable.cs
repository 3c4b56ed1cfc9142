/*
 * Gathers random box rows into one box per group number. Each row is parsed as a small box of its
 * own, and _InsertData either stores it or folds its entries into the box already there.
 */
using tovask;
using tovask.Engine;

/// <summary>The random boxes by group; rows sharing a group become that box's entries. Main thread only.</summary>
public class RandomBoxTable : KeyedTable<int, RandomBoxGroup>
{
    public RandomBoxTable(string tableName)
        : base(tableName)
    {
    }

    protected override int GetKey(RandomBoxGroup data) => data.group;

    protected override RandomBoxGroup ParseJson(TSVRow json) => new(json);

    protected override void _InsertData(int key, RandomBoxGroup data)
    {
        if (_dict.TryGetValue(key, out RandomBoxGroup? stored))
        {
            // The stored box absorbs the entries and keeps its own id, icon and grade, so the
            // first row of a group decides them.
            stored.AddRandomBoxData(data);
            return;
        }

        base._InsertData(key, data);
    }

    public void CheckTableData()
    {
        foreach (RandomBoxGroup box in _dict.Values)
        {
            // A rate sum other than 100 is logged by the box itself and does not make it fail
            // here.
            if (!box.CheckTableData())
            {
                Log.Warn("RandomBox[" + box.id + "] Valid : " + (box.CheckTableData() ? " Success" : " False"));
            }
        }
    }
}
