using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.StageShopLooks;

namespace tovask;

/// <summary>The look of the stage shop between stages, built from the pieces of <see cref="StageShopLooks"/>. Main thread.</summary>
public static class UIPopup_StageShopPopup
{
    /// <summary>The shop: over a dimmed battle, the header with the stage and the scrap, the offers with the reroll,
    /// the info panel, the deck board with its symbol row, the backpack panel, and the bottom bar with the backpack
    /// button, the trash and the next-stage button.</summary>
    public static StageShopPopup Build()
    {
        var root = new GameObject("StageShopPopup");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var backdrop = UiFactory.Fill(root, "Backdrop", UiTheme.Background);
        backdrop.GameObject.AddComponent<DeselectZone>();

        // Opaque over the whole screen once faded in: the battle screen's images under it are not drawn.
        backdrop.Occludes = true;
        var content = UiFactory.Rect(root, "Content", Vector2.Zero).Stretch();
        var c = content.GameObject;
        var transition = root.AddComponent<UITransition>();
        transition.fadeDuration = 0.2f;
        transition.contentTransform = content;
        var popup = root.AddComponent<StageShopPopup>();
        popup.PopupType = UIPopupTypes.StageShopPopup;

        // Header.
        var title = Text(c, "Title", "StageShop_Title", "Stage shop", UiTheme.TitleSize, UiTheme.Text, bold: true);
        Top(title.RectTransform, 48, 1890, 600, 80);
        var stage = UiFactory.Label(c, "StageLabel", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        Top(stage.RectTransform, 52, 1812, 460, 40);
        popup.stageLabel = stage;
        var scrap = ScrapCounter(c);
        Top(scrap.GetComponent<RectTransform>()!, 752, 1884, 280, 88);
        var enemy = UiFactory.Label(c, "NextEnemy", string.Empty, 28, UiTheme.TextDim, TextAnchor.MiddleRight);
        Top(enemy.RectTransform, 520, 1790, 512, 40);
        enemy.AutoSize = true;
        enemy.MinFontSize = UiTheme.SmallSize;
        enemy.MaxFontSize = 30;
        popup.nextEnemyLabel = enemy;

        // Offers.
        var offers = UiFactory.Panel(c, "Offers", new Vector2(984, 470));
        Top(offers, 48, 1756, 984, 470);
        var o = offers.GameObject;
        TutorialTargets.Attach(o, TutorialFocusKeys.ShopOffers);
        var offersHeading = Text(o, "Heading", "StageShop_Offers", "OFFERS", 30, UiTheme.TextDim, bold: true);
        Top(offersHeading.RectTransform, 32, 440, 400, 44);
        var shopUI = o.AddComponent<StageShopUI>();
        popup.shopUI = shopUI;
        var dragTarget = DragCopy(root);
        for (var i = 0; i < 5; i++)
        {
            var support = i >= 3;
            var slot = OfferCard(o, support ? "Offer_Support_" + (i - 3) : "Offer_Action_" + i, shopUI, dragTarget);
            Top(slot.rectTransform!, 28 + (i * 188) + (support ? 16 : 0), 322, 176, 292);
            (support ? shopUI.supportSlots : shopUI.actionSlots).Add(slot);
        }

        var divider = UiFactory.Fill(o, "Divider", UiTheme.Line.WithAlpha(0.6f));
        Top(divider.RectTransform, 594, 314, 3, 276);
        shopUI.rerollButton = RerollButton(o);

        // Info panel (over a hint while nothing is selected).
        var hint = Text(c, "Hint", "StageShop_Hint", "Tap an item to read it. Drag an offer onto the deck to buy it.", UiTheme.CaptionSize, UiTheme.TextDim,
            TextAnchor.MiddleCenter);
        Top(hint.RectTransform, 80, 1210, 920, 140);
        hint.WordWrap = true;
        var info = InfoPanel(c);
        Top(info.rectTransform!, 48, 1270, 984, 260);

        // Deck.
        var deckPanel = UiFactory.Panel(c, "Deck", new Vector2(984, 690));
        Top(deckPanel, 48, 994, 984, 690);
        var d = deckPanel.GameObject;
        TutorialTargets.Attach(d, TutorialFocusKeys.ShopDeck);
        var deckHeading = Text(d, "Heading", "StageShop_Deck", "TUNING DECK", 30, UiTheme.TextDim, bold: true);
        Top(deckHeading.RectTransform, 32, 682, 500, 44);
        var deckUI = d.AddComponent<TuningDeckUI>();
        popup.deckUI = deckUI;
        for (var i = 0; i < 5; i++)
        {
            var symbol = SymbolSlot(d, "Symbol_" + i);
            Top(symbol.rectTransform!, 866, 630 - (i * 114), 102, 104);
            deckUI.list.Add(symbol);
            deckUI.deckSlotPresentations.Add(MountEffect(symbol.GameObject));
        }

        BuildBoard(d, "DeckGrid", deckUI, new Vector2(38, 38), 7, 5, dragTarget);
        shopUI.deckHighlight = Outline(d, "DeckHighlight", UiTheme.Accent, -6);
        shopUI.installGuide = Guide(d, "InstallGuide", "StageShop_InstallGuide", "Drop it on a free tile", 686);

        // The placement toasts, in the band between the offers and the deck: under the backpack and the sell panel,
        // which open over that band, so a toast still fading never lies over the backpack's tiles.
        var placed = PlacedToast(c);
        popup.upgradeToast = placed.Root;
        popup.upgradeToastIcon = placed.Icon;
        popup.upgradeToastText = placed.Text;
        popup.deckSlotUpgradeToast = SlotToast(c);

        // Backpack panel (over the offers while open).
        var backpackPanel = UiFactory.Panel(c, "BackpackPanel", new Vector2(984, 720), UiTheme.PanelHigh);
        Top(backpackPanel, 48, 1756, 984, 720);
        var b = backpackPanel.GameObject;
        var backpackHeading = Text(b, "Heading", "StageShop_BackpackTitle", "BACKPACK", 30, UiTheme.TextDim, bold: true);
        Top(backpackHeading.RectTransform, 32, 690, 500, 44);
        var backpackNote = Text(b, "Note", "StageShop_BackpackNote", "Items here stay off the reels. Drag them to the deck to use them.", UiTheme.CaptionSize,
            UiTheme.TextDim, TextAnchor.UpperLeft);
        Top(backpackNote.RectTransform, 580, 520, 360, 300);
        backpackNote.WordWrap = true;
        var backpackUI = b.AddComponent<BagpackUI>();
        BuildBoard(b, "BackpackGrid", backpackUI, new Vector2(56, 60), 4, 4, dragTarget);
        popup.backpackUI = backpackUI;
        deckUI.backpackUI = backpackUI;
        var guide = Guide(c, "BackpackGuide", "StageShop_BackpackGuide", "Drop on the backpack to store it", 0);
        Top(guide.GetComponent<RectTransform>()!, 48, 294, 420, 56);
        deckUI.backpackGuide = guide;

        // Bottom bar.
        var bagBtn = BackpackButton(c, backpackUI);
        Top(bagBtn.rectTransform!, 48, 232, 240, 192);
        var close = UiFactory.Button(b, "BackpackClose", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120));
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(120, 120), new Vector2(1, 1));
        var x = UiFactory.Icon(close.GameObject, "Icon", "close", 56);
        x.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        close.Clicked += bagBtn.CloseBackpack;

        var trash = Trash(c);
        Top(trash.GetComponent<RectTransform>()!, 312, 232, 336, 192);
        var sell = SellPanel(c);
        Top(sell.rectTransform!, 48, 1756, 984, 470);

        var next = UiFactory.Button(c, "NextStageButton", "Next stage", ButtonStyle.Accent, new Vector2(360, 192));
        Top(next.RectTransform, 672, 232, 360, 192);
        var nextLabel = next.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        nextLabel.AddComponentLookup("StageShop_NextStage", "Next stage");
        popup.nextStageText = nextLabel.GameObject.GetComponent<LookupText>();
        nextLabel.FontSize = 40;
        next.Clicked += popup.OnClickNextStage;
        TutorialTargets.Attach(next.GameObject, TutorialFocusKeys.ShopNextStage, popup.OnClickNextStage);

        // Over the info panel while an offer of a support gear the run owns is carried: dropped there it adds a stack.
        var upgrade = UpgradeArea(c);
        Top(upgrade.GetComponent<RectTransform>()!, 48, 1270, 984, 260);

        var dragPanel = root.AddComponent<StageShopDragPanel>();
        dragPanel.upgradeArea = upgrade;
        dragPanel.infoUI = info;
        dragPanel.sellUI = sell;
        dragPanel.bagpackBtn = bagBtn.GameObject;
        dragPanel.backpackUI = backpackUI;
        dragPanel.dragPanel = Outline(d, "DropOverlay", UiTheme.Success, -6);

        dragTarget.GameObject.SetAsLastSibling();
        root.SetActive(true);
        return popup;
    }
}
