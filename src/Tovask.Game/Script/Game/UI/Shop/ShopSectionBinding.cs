using tovask.Engine;

namespace tovask;

/// <summary>
/// What the shop screen and the shop popup share: building a section's bind record from its rows and the player's
/// products, presenting a purchase (the gacha popup for a product of a gacha section with rewards, else the reward
/// popup) and opening the odds of a gacha tab. Static; main thread.
/// </summary>
public static class ShopSectionBinding
{
    /// <summary>The product container of the signed-in player, or none.</summary>
    public static ProductContainer? Container => GameContext.HasInstance ? GameContext.Repository?.productContainer : null;

    /// <summary>The section's active tabs in order, each with its product tab row and the player's products of that
    /// tab that the container holds (the table's active rows in their period, in display order).</summary>
    public static ShopSectionBindData Build(ShopSectionData section, ProductContainer? container)
    {
        var tabs = new List<ShopSectionTabBindData?>();
        if (TableBootstrap.IsCreated)
        {
            foreach (var tab in TableBootstrap.ShopSectionTab.GetActiveTabsBySection(section.id))
            {
                var products = new List<Product?>();
                if (tab.tabId > 0 && container != null)
                {
                    foreach (var row in TableBootstrap.Product.GetProductsByTab(tab.tabId))
                    {
                        if (container.Get(row.id) is { } product)
                        {
                            products.Add(product);
                        }
                    }
                }

                tabs.Add(new ShopSectionTabBindData(tab, TableBootstrap.ProductTab.Get(tab.tabId), products));
            }
        }

        return new ShopSectionBindData(section, tabs);
    }

    /// <summary>Opens what a successful purchase shows: the gacha popup when the context is a gacha section and rewards
    /// came, otherwise the reward popup for a non-empty list.</summary>
    public static void PresentPurchase(Product product, List<ConsumeData> rewards, ShopProductPresentationContext context, int drawCount)
    {
        if (context.IsGacha && rewards.Count > 0)
        {
            var data = GachaPopupData.Create(product, rewards, context.sectionData, context.sectionTabData, drawCount, null);
            UIManager.Instance?.SpawnUIPopup(UIPopupTypes.GachaPopup, data, true, true);
            return;
        }

        ProductPurchaseService.ShowRewardPopup(rewards);
    }

    /// <summary>Opens the odds of a gacha tab, or logs "{tag} Gacha percent data is empty. tabId:{0}" when it has none.</summary>
    public static void OpenPercent(ShopSectionTabBindData? tabBindData, string tag)
    {
        if (tabBindData == null)
        {
            return;
        }

        var data = GachaPercentPopupData.Create(tabBindData);
        if (!data.IsValid)
        {
            Log.Warn(tag + " Gacha percent data is empty. tabId:" + tabBindData.TabId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        UIManager.Instance?.SpawnUIPopup(UIPopupTypes.GachaPercentPopup, data, true, true);
    }
}
