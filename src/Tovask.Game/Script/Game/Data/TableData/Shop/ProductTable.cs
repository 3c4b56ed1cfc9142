namespace tovask;

/// <summary>The shop products by id. Filled by the table registry on the main thread; read-only afterwards.</summary>
public class ProductTable : IndexedTable<ProductData>
{
    public ProductTable(string tableName)
        : base(tableName)
    {
    }

    protected override ProductData ParseJson(TSVRow data) => new(data);

    /// <summary>The tab's products that are on and in their period, by sort (stable).</summary>
    public List<ProductData> GetProductsByTab(int tabId) =>
        _dict.Values.Where(p => p.tabId == tabId && p.active && (p.activePeriod == null || p.activePeriod.IsActive)).OrderBy(p => p.sort).ToList();
}
