/*
 * Builds the drop groups from sheet rows, folding rows of one group together as they are inserted,
 * and checks each group once loaded.
 */
using tovask.Engine;

namespace tovask;

/// <summary>The drop groups by group number; rows sharing a group become that group's weighted rows. Main thread only.</summary>
public class DropTable : KeyedTable<int, DropData>
{
    public DropTable(string tableName)
        : base(tableName)
    {
    }

    public override void LoadDatas() => base.LoadDatas();

    protected override int GetKey(DropData data) => data.group;

    protected override DropData ParseJson(TSVRow json) => new(json);

    protected override void _InsertData(int key, DropData data)
    {
        if (_dict.TryGetValue(key, out DropData? stored))
        {
            // Init gives each parsed row exactly one entry, so index 0 holds it. The first row's
            // id and icon stay; a later row adds only its weighted entry.
            stored.AddDropRatioInfo(data.dropRatioInfos[0]);
            return;
        }

        base._InsertData(key, data);
    }

    public void CheckTableData()
    {
        foreach (DropData group in _dict.Values)
        {
            if (!group.CheckTableData())
            {
                Log.Warn("DropData[" + group.id + "] Valid : " + (group.CheckTableData() ? " Success" : " False"));
            }
        }
    }
}
