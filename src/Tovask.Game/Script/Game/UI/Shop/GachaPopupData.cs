namespace tovask;

/// <summary>What the gacha popup shows: the purchased product, a copy of the granted rewards, the section and gacha tab
/// rows it was shown in, the number of draws of the click and an action run once when the popup hides.</summary>
public sealed class GachaPopupData : IPopupData
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Product? product;
    public List<ConsumeData> rewards = new();
    public ShopSectionData? sectionData;
    public ShopSectionTabData? sectionTabData;
    public int drawCount;
    public Action? closeAction;
#pragma warning restore IDE1006

    public static GachaPopupData Create(Product? product, List<ConsumeData>? rewards, ShopSectionData? sectionData, ShopSectionTabData? sectionTabData, int drawCount, Action? closeAction) => new()
    {
        product = product,
        rewards = rewards == null ? new List<ConsumeData>() : new List<ConsumeData>(rewards),
        sectionData = sectionData,
        sectionTabData = sectionTabData,
        drawCount = drawCount,
        closeAction = closeAction,
    };

    public ProductData? ProductData => product?.ProductData;

    /// <summary>A tab of grade 3 or more plays the epic box opening.</summary>
    public bool IsEpic => sectionTabData != null && sectionTabData.grade > 2;

    /// <summary>The click's draws; else the first reward's amount of the product; else the number of rewards.</summary>
    public int DrawCount
    {
        get
        {
            if (drawCount > 0)
            {
                return drawCount;
            }

            if (ProductData?.FirstReward is { } first)
            {
                return (int)Math.Min(int.MaxValue, first.consumeVal);
            }

            return rewards.Count;
        }
    }
}
