using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's stage items ("userStageItems"), saved in the repository's blob, seeded from the symbol-item and
/// support-item tables; a whole import merges, so no seeded record is lost. Main thread only; rebuilt with the repository.
/// </summary>
public sealed class StageItemContainer : ServerContainer<int, StageItem>
{
    public const string CONTAINER_KEY = "userStageItems";

    public StageItemContainer()
    {
        SetUp();
        InitDefault();
    }

    public StageItemContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public override string containerKey => CONTAINER_KEY;

    public override bool ImportJson(JObject? data) => base.UpdateJson(data);

    public void InitDefault()
    {
        IEnumerable<StageItemData> symbols = TableBootstrap.SymbolItem.Datas ?? Enumerable.Empty<StageItemData>();
        IEnumerable<StageItemData> supports = TableBootstrap.SupportItem.Datas ?? Enumerable.Empty<StageItemData>();
        foreach (var row in symbols.Concat(supports))
        {
            if (row.acquisitionType == ItemAcquisitionType.Exclusive || hasItems.ContainsKey(row.id))
            {
                continue;
            }

            hasItems[row.id] = new StageItem(row, row.acquisitionType == ItemAcquisitionType.Initial);
        }
    }

    public void UpdateData(int key, JObject element) => _UpdateData(key, element);

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = JsonValues.ReadInt(data, "id") ?? -1;
        return key >= 0;
    }

    protected override StageItem? _CreateData(JObject data)
    {
        var id = JsonValues.ReadInt(data, "id") ?? -1;
        return StageItem.FindRow(id) == null ? null : new StageItem(data);
    }

    /// <summary>A record by id starts locked, like a seeded default item.</summary>
    protected override StageItem? _CreateData(int key)
    {
        var row = StageItem.FindRow(key);
        return row == null ? null : new StageItem(row, false);
    }

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = true;
    }
}
