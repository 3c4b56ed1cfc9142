namespace tovask.Bench;

/// <summary>
/// The choice policies of the "balance" benchmark. "simple" answers as battle-sim does (<see cref="BenchBattle.Answer"/>:
/// the first offered perk card, nothing bought) but takes the free revive. "skilled" ranks what it is offered, through the game's own calls:
/// <list type="bullet">
/// <item>Perk cards: the first offered card in the rank list <see cref="CardRank"/>.</item>
/// <item>The stage shop, before the next stage: support gear only, while the run's currency pays: a further stack of a
/// support gear the deck holds, then a new support gear onto the first free place of the deck; within a kind the dearest
/// first. No symbol is bought (a symbol more thins the reels' attack symbols), no reroll, nothing sold.</item>
/// </list>
/// Both take the free revive (the advertisement's, once a run), through the server's revive request as the popup's own
/// button does. Main thread.
/// </summary>
internal static class BalancePolicy
{
    public const string Simple = "simple";
    public const string Skilled = "skilled";

    public static readonly string[] All = [Simple, Skilled];

    /// <summary>The skilled policy's perk cards, best first (by id): attack, then the boss and burst damage and the
    /// opening shot, then HP and defence, healing, the battle-start buffs, the chance cards, the support-gear and scrap
    /// cards; the revive, the symbol copy and the conversions last. A card not listed comes after them all.</summary>
    public static readonly int[] CardRank =
    [
        110000023, 110000027, 110000001, 110000012, 110000008, 110000002, 110000024, 110000018, 110000009, 110000025,
        110000011, 110000022, 110000020, 110000006, 110000005, 110000028, 110000029, 110000010, 110000017, 110000007,
        110000026, 110000004, 110000019, 110000003, 110000014, 110000013, 110000021, 110000015, 110000016,
    ];

    /// <summary>Answers one popup of the battle of <paramref name="run"/> by <paramref name="policy"/>, then closes it
    /// (and after the shop starts the next stage).</summary>
    public static void Answer(string policy, StageManager stage, SlotBattleInfo run, UIPopup popup)
    {
        if (popup.popupData is BattleCardPopupData { CardDatas.Count: > 0 } taken)
        {
            Taken.Add((policy == Skilled ? BestCard(taken.CardDatas) : taken.CardDatas[0]).id % 1000);
        }

        if (popup.popupData is RevivePopupData revive)
        {
            var request = new StageReviveAPI(run.battleKey, (ok, _, _) =>
            {
                revive.reviveAction?.Invoke(ok);
                popup.ClosePopup();
            }, false);
            request.PostQueue();
            return;
        }

        if (policy == Skilled)
        {
            switch (popup.popupData)
            {
                case BattleCardPopupData offer when offer.CardDatas.Count > 0:
                    offer.OnSelected?.Invoke(BestCard(offer.CardDatas));
                    popup.ClosePopup();
                    return;
                default:
                    if (popup.PopupType == UIPopupTypes.StageShopPopup)
                    {
                        Shop(run);
                    }

                    break;
            }
        }

        BenchBattle.Answer(stage, run, popup);
    }

    /// <summary>The stage-shop offers bought since the counter was last set to 0.</summary>
    public static int Bought { get; set; }

    /// <summary>The perk cards taken in the current run (the last three digits of their ids), for the trace.</summary>
    public static List<int> Taken { get; } = new();

    public static BattleCardData BestCard(IReadOnlyList<BattleCardData> cards) => cards.OrderBy(c => Rank(c.id)).First();

    private static int Rank(int cardId)
    {
        var index = Array.IndexOf(CardRank, cardId);
        return index < 0 ? CardRank.Length : index;
    }

    /// <summary>Buys by the rank while the currency pays and the deck has room.</summary>
    public static void Shop(SlotBattleInfo run)
    {
        var inventory = run.PlayerInventory;
        for (var bought = true; bought;)
        {
            bought = false;
            var offers = run.Shop.Products.Where(p => inventory.IsPurchasable(p) && p.item.itemType == StageItemType.Support)
                .OrderBy(p => ShopRank(inventory, p)).ThenByDescending(p => p.GetPrice()).ToList();
            foreach (var product in offers)
            {
                if (Buy(inventory, product))
                {
                    product.Purchase();
                    Bought++;
                    bought = true;
                    break;
                }
            }
        }
    }

    private static int ShopRank(StageInventory inventory, StageShop.Product product) => inventory.Deck.FindItem(product.item.dataId) != null ? 0 : 1;

    private static bool Buy(StageInventory inventory, StageShop.Product product)
    {
        if (product.item.itemType == StageItemType.Support && inventory.Deck.FindItem(product.item.dataId) != null)
        {
            return inventory.PurchaseSupportItem(product);
        }

        return inventory.Deck.FindAvailablePosition(product.item, out var cell) && inventory.PurchaseItem(product, inventory.Deck, cell);
    }
}
