/*
 * Answers which product tabs a section shows and, in reverse, which section a product tab belongs
 * to. The reverse lookups build on each other: section id from section, section from tab link, tab
 * link from the sorted candidates. They read TableBootstrap.ShopSection, so that table must be
 * loaded first.
 */
namespace tovask;

/// <summary>The shop section tabs by id, with the views that place product tabs in sections. Main thread only.</summary>
public class ShopSectionTabTable : IndexedTable<ShopSectionTabData>
{
    public ShopSectionTabTable(string tableName)
        : base(tableName)
    {
    }

    protected override ShopSectionTabData ParseJson(TSVRow data) => new(data);

    /// <summary>
    /// Checks the links' own state, not whether the section itself is active.
    /// </summary>
    public List<ShopSectionTabData> GetActiveTabsBySection(int sectionId) =>
        _dict.Values.Where(t => t.IsActive && t.sectionId == sectionId).OrderBy(t => t.sort).ToList();

    public List<ShopSectionTabData> GetActiveTabsBySection(ShopSectionData? section) =>
        section == null ? new List<ShopSectionTabData>() : GetActiveTabsBySection(section.id);

    /// <summary>
    /// Distinct keeps the first occurrence, so a tab linked twice stays at its earliest place.
    /// </summary>
    public List<int> GetActiveProductTabIdsBySection(int sectionId) => GetActiveTabsBySection(sectionId).Select(t => t.tabId).Distinct().ToList();

    /// <summary>
    /// Sorts by the links' own sort across all sections; section order plays no part.
    /// </summary>
    public List<int> GetActiveProductTabIds() => _dict.Values.Where(t => t.IsActive).OrderBy(t => t.sort).Select(t => t.tabId).Distinct().ToList();

    /// <summary>
    /// Orders candidates by section first, then by link, which decides the winner in the lookups
    /// below.
    /// </summary>
    public List<ShopSectionTabData> GetActiveTabsByProductTab(int productTabId) =>
        productTabId < 1
            ? new List<ShopSectionTabData>()
            : _dict.Values.Where(t => t.IsActive && t.tabId == productTabId).OrderBy(t => GetSectionSort(t.sectionId)).ThenBy(t => t.sort).ToList();

    /// <summary>
    /// A missing section gets the largest value, so its links sort last.
    /// </summary>
    public int GetSectionSort(int sectionId) => TableBootstrap.ShopSection.Get(sectionId)?.sort ?? int.MaxValue;

    /// <summary>
    /// Prefers a link whose active section has the wanted type, else takes the first with any
    /// active typed section. For a tab in a Package section (sort 1) and a Gacha section (sort 2),
    /// preferring Gacha gives the second, while preferring Currency or None gives the first.
    /// </summary>
    public bool TryGetActiveTabByProductTab(int productTabId, out ShopSectionTabData? result, ShopSectionType preferredSectionType)
    {
        result = null;
        List<ShopSectionTabData> tabs = GetActiveTabsByProductTab(productTabId);
        if (tabs.Count == 0)
        {
            return false;
        }

        if (preferredSectionType != ShopSectionType.None)
        {
            result = tabs.Find(t => Section(t) is { active: true } s && s.sectionType == preferredSectionType);
        }

        // Runs when no preference was given or nothing matched it; a preferred match is kept.
        result ??= tabs.Find(t => Section(t) is { active: true } s && s.sectionType != ShopSectionType.None);
        return result != null;
    }

    /// <summary>
    /// The section is null whenever this returns false.
    /// </summary>
    public bool TryGetActiveSectionByProductTab(int productTabId, out ShopSectionData? sectionData, ShopSectionType preferredSectionType)
    {
        sectionData = TryGetActiveTabByProductTab(productTabId, out ShopSectionTabData? tab, preferredSectionType) ? Section(tab!) : null;
        return sectionData != null && sectionData.active && sectionData.sectionType != ShopSectionType.None;
    }

    /// <summary>
    /// A section id of 0 or less counts as not found.
    /// </summary>
    public bool TryGetActiveSectionIdByProductTab(int productTabId, out int sectionId, ShopSectionType preferredSectionType)
    {
        sectionId = TryGetActiveSectionByProductTab(productTabId, out ShopSectionData? section, preferredSectionType) ? section!.id : 0;
        return sectionId > 0;
    }

    private static ShopSectionData? Section(ShopSectionTabData tab) => TableBootstrap.ShopSection.Get(tab.sectionId);
}
