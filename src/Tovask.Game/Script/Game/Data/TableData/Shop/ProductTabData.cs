namespace tovask;

/// <summary>A tab of shop products. Read-only after load.</summary>
public class ProductTabData : TableData
{
    public int Tab;
    public int Subtab;
    public string? icon;
    public bool active = true;

    public ProductTabData(TSVRow data)
        : base(data)
    {
    }

    public override void Init(TSVRow data)
    {
        base.Init(data);
        Tab = data.GetInt("tab");
        Subtab = data.GetInt("subTab");
        icon = data.Get("icon");
        active = ShopFlags.Active(data, "active");
    }

    public bool IsActive => active;

    /// <summary>The product tabs by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
    public class ProductTabTable : IndexedTable<ProductTabData>
    {
        public ProductTabTable(string tableName)
            : base(tableName)
        {
        }

        protected override ProductTabData ParseJson(TSVRow data) => new(data);
    }
}
