using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// A keyed container pre-filled from a master-data table: after every whole import it fills in again the records of
/// table rows the import did not name, so rows added to the table after the account was saved still get a record.
/// Main thread only.
/// </summary>
public abstract class TableSeededContainer<TKey, TItem> : ServerContainer<TKey, TItem>
    where TKey : notnull
    where TItem : ServerData
{
    protected TableSeededContainer()
    {
    }

    protected TableSeededContainer(JObject? data)
        : base(data)
    {
    }

    public override bool ImportJson(JObject? data)
    {
        var result = base.ImportJson(data);
        if (result)
        {
            InitDefault();
        }

        return result;
    }

    /// <summary>Adds a default record for every table row that has none.</summary>
    public abstract void InitDefault();
}
