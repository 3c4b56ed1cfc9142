/*
 * Lists shop sections for display, each view filtering by its own idea of active and then sorting.
 * The views are rebuilt on every call, so callers may change the returned lists.
 */
namespace tovask;

/// <summary>The shop sections by id, with views ordered by sort (stable). Main thread only.</summary>
public class ShopSectionTable : IndexedTable<ShopSectionData>
{
    public ShopSectionTable(string tableName)
        : base(tableName)
    {
    }

    protected override ShopSectionData ParseJson(TSVRow data) => new(data);

    /// <summary>
    /// Accepts null as not regular, and leaves out RankingEndless, which GetActiveSections still
    /// includes.
    /// </summary>
    public static bool IsRegularShopSection(ShopSectionData? section) =>
        section != null && section.active && section.sectionType is not ShopSectionType.None and not ShopSectionType.RankingEndless;

    public List<ShopSectionData> GetActiveRegularShopSections() => _dict.Values.Where(IsRegularShopSection).OrderBy(s => s.sort).ToList();

    public List<ShopSectionData> GetActiveSections() => _dict.Values.Where(s => s.IsActive).OrderBy(s => s.sort).ToList();

    /// <summary>
    /// Asking for None gives an empty list, even if active sections without a type exist.
    /// </summary>
    public List<ShopSectionData> GetSectionsByType(ShopSectionType sectionType) =>
        sectionType == ShopSectionType.None
            ? new List<ShopSectionData>()
            : _dict.Values.Where(s => s.active && s.sectionType == sectionType).OrderBy(s => s.sort).ToList();
}
