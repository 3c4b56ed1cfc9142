/*
 * Builds the level pass popup's object tree in code and wires its components; showing, claiming
 * and buying are handled by the components it attaches. Build lays out the fixed parts of the
 * panel and hands the popup, the list adapter and the purchase button their references. It passes
 * Row to the adapter as a factory rather than calling it, and Row calls Track once for the free
 * and once for the premium column. No state is kept between calls, so each Build makes a separate
 * popup. In both trees the root is activated last, after the fields are set and the clicks
 * subscribed.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.QuestWidgetLooks;

namespace tovask;

/// <summary>
/// The look of the level pass popup ("UIPopup_LevelPassPopup"): the banner at the top, the column heads (level, free,
/// premium), the scrolled mission rows ("PassItem_0", ... with "NormalClaimButton" and "PremiumClaimButton"), the
/// premium purchase button ("PurchaseButton") and the store notice for Korean devices. Main thread.
/// </summary>
public static class UIPopup_LevelPassPopup
{
    /// <summary>
    /// Shared by the scroll list's spacing and the height of the row built in Row; the two must
    /// stay equal or rows would overlap or leave gaps.
    /// </summary>
    public const float RowHeight = 200;
    /// <summary>
    /// The y values given to Top are top edges counted up from the panel's bottom, so they depend
    /// on this height. The banner's edge at 1500 lies 1640 - 1500 = 140 below the panel's top, the
    /// same 140 that KeptPanel.Keep gets: change them together.
    /// </summary>
    private static readonly Vector2 Size = new(PopupWidth, 1640);

    public static LevelPassPopup Build()
    {
        var (root, panel) = Frame<LevelPassPopup>("LevelPassPopup", "LevelPass_Title", Size, out var popup);
        popup.PopupType = UIPopupTypes.LevelPassPopup;
        var p = panel.GameObject;
        // Only an empty holder: the popup receives it as headerRoot, and nothing is put into it
        // here.
        var header = UiFactory.Rect(p, "Header", new Vector2(920, 240));
        Top(header, 40, 1500, 920, 240);
        popup.headerRoot = header.GameObject;

        var levelHead = Text(p, "LevelHead", "LevelPass_Level", QuestWidgetLooks.MinTextSize, UiTheme.TextDim, bold: true);
        Top(levelHead.RectTransform, 40, 1248, 170, 44);
        var freeHead = Text(p, "FreeHead", "LevelPass_Free", QuestWidgetLooks.MinTextSize, UiTheme.TextDim, bold: true);
        Top(freeHead.RectTransform, 220, 1248, 360, 44);
        var premiumHead = Text(p, "PremiumHead", "LevelPass_Premium", QuestWidgetLooks.MinTextSize, UiTheme.Accent, bold: true);
        Top(premiumHead.RectTransform, 590, 1248, 360, 44);

        // The list runs from 1196 down to 1196 - 976 = 220, between the column heads (bottom 1248
        // - 44 = 1204) and the purchase button (top 196). With rows of 200 it shows 976 / 200 =
        // 4.88 of them at once.
        var (scroll, list) = ScrollList(p, "PassList", new Vector2(940, 976), RowHeight);
        Top(scroll.GetComponent<RectTransform>()!, 30, 1196, 940, 976);
        var adapter = scroll.GameObject.AddComponent<PassScrollAdapter>();
        adapter.list = list;
        // The method itself is assigned, not its result, so every call the adapter makes yields a
        // new row with its own buttons and subscriptions.
        adapter.itemTemplate = Row;
        adapter.RowNamePrefix = "PassItem_";
        popup.scrollAdapter = adapter;
        var empty = EmptyState(scroll.GameObject, "LevelPass_Empty", 940, 400);
        empty.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 400));
        popup.emptyRoot = empty;

        var buy = UiFactory.Button(p, "PurchaseButton", string.Empty, ButtonStyle.Accent, new Vector2(560, 128));
        Top(buy.RectTransform, 220, 196, 560, 128);
        // The factory's own label is switched off because the button needs two texts, a caption at
        // the left and a price at the right, instead of one.
        buy.GameObject.FindChild("Label")!.SetActive(false);
        var buyCaption = Text(buy.GameObject, "Caption", "LevelPass_Buy", UiTheme.CaptionSize, UiTheme.Background, TextAnchor.MiddleLeft, bold: true);
        buyCaption.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 2), new Vector2(300, 60), new Vector2(0, 0.5f));
        var priceText = UiFactory.Label(buy.GameObject, "Price", string.Empty, UiTheme.BodySize, UiTheme.Background, TextAnchor.MiddleRight, bold: true);
        priceText.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-36, 2), new Vector2(200, 60), new Vector2(1, 0.5f));
        // Offsets count from the button's right edge: the price text takes 36 to 236, and the icon
        // starts at 244, leaving a gap of 8.
        var priceIconRt = UiFactory.Rect(buy.GameObject, "PriceIcon", new Vector2(48, 48));
        priceIconRt.Place(new Vector2(1, 0.5f), new Vector2(-244, 2), new Vector2(48, 48), new Vector2(1, 0.5f));
        priceIconRt.GameObject.AddComponent<Image>().PreserveAspect = true;
        var price = buy.GameObject.AddComponent<PriceLabel>();
        price.priceText = priceText;
        price.priceIcon = priceIconRt.GameObject.AddComponent<AddressableImage>();
        // Lies in the same strip as the purchase button (180 down to 84, within 196 down to 68),
        // so the two are meant to be seen in turn; the purchase component gets it for that.
        var owned = Text(p, "PremiumOwned", "LevelPass_PremiumOwned", UiTheme.CaptionSize, UiTheme.Accent, bold: true);
        Top(owned.RectTransform, 120, 180, 760, 96);
        var purchase = buy.GameObject.AddComponent<LevelPassPurchaseButtonUI>();
        purchase.priceLabel = price;
        purchase.premiumTitleTextRoot = owned.GameObject;
        buy.Clicked += purchase.OnClickPurchase;
        popup.purchaseButton = purchase;
        var policy = Text(p, "IapPolicy", "LevelPass_IapPolicy", QuestWidgetLooks.MinTextSize, UiTheme.TextDim);
        Top(policy.RectTransform, 60, 60, 880, 44);
        // With equal bounds auto sizing has a single size to pick, so a long translation is not
        // shrunk below the minimum text size.
        policy.AutoSize = true;
        policy.MinFontSize = QuestWidgetLooks.MinTextSize;
        policy.MaxFontSize = QuestWidgetLooks.MinTextSize;
        // Hidden as built; the popup holds the reference through which it can be shown.
        policy.GameObject.SetActive(false);
        popup.iapPolicyComment = policy.GameObject;

        // The banner, the column heads, the list and the purchase are kept in one copy over the panel's middle, under
        // the title and the close button (the title's text reaches down to the banner): the base starts below them.
        KeptPanel.Keep(panel, header.GameObject, top: 140);
        root.SetActive(true);
        return popup;
    }

    /// <summary>One mission row: the level in a badge, the free reward with its claim, the premium reward with its
    /// claim, locks over what is not reached or not owned and a gold border on the current tier.</summary>
    private static PassItemUI Row()
    {
        var row = new GameObject("PassItem");
        // Inactive while it is put together, so PassItemUI does not wake before its fields are set
        // at the end.
        row.SetActive(false);
        row.AddComponent<RectTransform>().SizeDelta = new Vector2(920, RowHeight);
        var card = UiFactory.Rect(row, "Card", Vector2.Zero).Stretch(8, 8, 0, 0);
        var bg = card.GameObject.AddComponent<Image>();
        bg.SetSprite(UiTheme.PanelSprite);
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 0.6f;
        bg.Color = UiTheme.PanelHigh;
        // The images made directly in this method all ignore raycasts, so that decoration does not
        // take taps meant for the claim buttons.
        bg.RaycastTarget = false;
        var c = card.GameObject;
        var border = UiFactory.Rect(c, "CurrentBorder", Vector2.Zero).Stretch(-4, -4, -4, -4);
        var borderImage = border.GameObject.AddComponent<Image>();
        borderImage.SetSprite("panel_outline");
        borderImage.Type = ImageType.Sliced;
        borderImage.Color = UiTheme.Accent;
        borderImage.RaycastTarget = false;
        // Off as built, since one template serves all tiers; the adapter tells each bound row
        // whether its index is the current tier.
        border.GameObject.SetActive(false);

        var badge = UiFactory.Rect(c, "LevelBadge", new Vector2(128, 128));
        badge.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(128, 128), new Vector2(0, 0.5f));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.SetSprite("circle");
        badgeImage.Color = UiTheme.Primary;
        badgeImage.RaycastTarget = false;
        var lv = Text(badge.GameObject, "Lv", "LevelPass_Lv", QuestWidgetLooks.MinTextSize, UiTheme.Text, bold: true);
        lv.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(110, 34), new Vector2(0.5f, 1));
        var level = UiFactory.Label(badge.GameObject, "Level", string.Empty, 48, UiTheme.Text, bold: true);
        level.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(110, 64), new Vector2(0.5f, 0));
        // Added after both badge texts, so it is drawn over them; the same circle sprite at half
        // black dims the badge in its own shape.
        var levelLock = UiFactory.Rect(badge.GameObject, "Lock", Vector2.Zero).Stretch();
        var lockImage = levelLock.GameObject.AddComponent<Image>();
        lockImage.SetSprite("circle");
        lockImage.Color = Color.Black.WithAlpha(0.5f);
        lockImage.RaycastTarget = false;
        var lockIcon = UiFactory.Icon(levelLock.GameObject, "Icon", "lock", 44);
        lockIcon.RectTransform.Place(new Vector2(1, 0), new Vector2(-4, 4), new Vector2(44, 44), new Vector2(1, 0));

        // The free column spans 180 to 524 (reward to 324, button from 340) and the premium one
        // 550 to 894, both right of the badge, which ends at 24 + 128 = 152.
        var (normalSlot, normalClaim) = Track(c, "Normal", 180);
        var (premiumSlot, premiumClaim) = Track(c, "Premium", 550);
        // While the premium pass is not owned its column lies under a dark veil.
        var premiumLock = UiFactory.Rect(c, "PremiumLock", new Vector2(364, 168));
        premiumLock.Place(new Vector2(0, 0.5f), new Vector2(540, 0), new Vector2(364, 168), new Vector2(0, 0.5f));
        var premiumLockImage = premiumLock.GameObject.AddComponent<Image>();
        premiumLockImage.SetSprite(UiTheme.PanelSprite);
        premiumLockImage.Type = ImageType.Sliced;
        premiumLockImage.BorderScale = 0.6f;
        premiumLockImage.Color = Color.Black.WithAlpha(0.25f);
        premiumLockImage.RaycastTarget = false;
        // Moves the veil from last child to just after the border, so the badge, rewards and
        // buttons are drawn over it and only the card behind them darkens. It spans 540 to 904, 10
        // beyond the premium column on either side.
        premiumLock.GameObject.SetSiblingIndex(1);

        var ui = row.AddComponent<PassItemUI>();
        ui.levelText = level;
        ui.normalRewardSlot = normalSlot;
        ui.premiumRewardSlot = premiumSlot;
        ui.normalClaimButton = normalClaim;
        ui.premiumClaimButton = premiumClaim;
        ui.levelLockRoot = levelLock.GameObject;
        ui.premiumLockRoot = premiumLock.GameObject;
        ui.lastBorderRoot = border.GameObject;
        // Subscribed once per built row; binding another mission goes through ShowUI and must not
        // subscribe again, or one tap would claim twice. Only the premium button has a handler for
        // taps while locked.
        normalClaim.onNormalClick += ui.OnClickNormalClaim;
        premiumClaim.onNormalClick += ui.OnClickPremiumClaim;
        premiumClaim.onLockedClick += ui.OnClickLockedPremiumClaim;
        // Relies on the claim button having a child named "Progress"; renaming it there makes this
        // line throw when a row is built.
        ui.premiumLockedCaption = premiumClaim.GameObject.FindChild("Progress")!.GetComponent<LookupText>();
        row.SetActive(true);
        return ui;
    }

    /// <summary>A reward with its claim button beside it. The button is drawn first: the reward's pulsing red dot, drawn
    /// over the panel's kept copy, reaches next to it, and nothing kept may be drawn after it there.</summary>
    private static (ItemRewardStateUI Slot, UICommonBtn Claim) Track(GameObject parent, string name, float x)
    {
        var claim = ClaimButton(parent, name + "ClaimButton", new Vector2(184, 120));
        // The button starts 160 from the column's left: the reward's width of 144 plus a gap of
        // 16.
        claim.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(x + 160, 0), new Vector2(184, 120), new Vector2(0, 0.5f));
        var slot = RewardState(parent, name + "Reward", 144);
        slot.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(144, 144), new Vector2(0, 0.5f));
        return (slot, claim);
    }
}
