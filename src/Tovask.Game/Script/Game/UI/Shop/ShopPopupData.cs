namespace tovask;

/// <summary>Which shop section the shop popup shows, and whether its products are fetched regardless of the cache.
/// Compared by value.</summary>
public record ShopPopupData(int sectionId, bool forcedRequest) : IPopupData
{
    public bool IsValid => sectionId > 0;

    public static ShopPopupData ForSection(int sectionId, bool forcedRequest) => new(sectionId, forcedRequest);

    /// <summary>The active section row of <see cref="sectionId"/> (any non-None type), or none.</summary>
    public ShopSectionData? ResolveSectionData()
    {
        if (sectionId <= 0 || !TableBootstrap.IsCreated)
        {
            return null;
        }

        return TableBootstrap.ShopSection.Get(sectionId) is { IsActive: true } row ? row : null;
    }
}
