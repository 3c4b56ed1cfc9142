using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's currencies by type name ("wealthInfos"), saved in the repository's blob. Pre-filled with every row of
/// the wealth table at 0; a whole import replaces the entries and then pre-fills again the currencies it did not name,
/// so a currency added to the table later still has an entry. Main thread only; rebuilt with the repository.
/// </summary>
public sealed class WealthContainer : TableSeededContainer<string, Wealth>
{
    public const string CONTAINER_KEY = "wealthInfos";

    public WealthContainer()
    {
        SetUp();
        InitDefault();
    }

    public WealthContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public override string containerKey => CONTAINER_KEY;

    /// <summary>Adds an entry at 0 for every wealth row that has none.</summary>
    public override void InitDefault()
    {
        var table = TableBootstrap.Wealth;
        foreach (var row in table.Datas)
        {
            if (!string.IsNullOrEmpty(row.type) && !hasItems.ContainsKey(row.type))
            {
                hasItems[row.type] = new Wealth(row);
            }
        }
    }

    public long GetQuantity(ResourceType type) => Get(type.ToString())?.quantity ?? 0;

    protected override bool _ExportKey(JObject? data, out string key)
    {
        key = JsonValues.ReadString(data, Wealth.ID_KEY) ?? string.Empty;
        return key.Length > 0;
    }

    protected override Wealth? _CreateData(JObject data) => new(data);

    protected override Wealth? _CreateData(string key)
    {
        var row = TableBootstrap.Wealth.Get(key);
        return row == null ? null : new Wealth(row);
    }

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = true;
    }
}
