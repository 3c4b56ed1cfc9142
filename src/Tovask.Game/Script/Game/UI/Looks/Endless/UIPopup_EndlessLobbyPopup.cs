/*
 * Assembles the endless lobby popup as a tree of scene objects and returns its component with the
 * fields set. Build works from the frame inwards: it adds the popup component first, then makes
 * each block, adds that block's own component, connects the button clicks to it and stores it on
 * the popup. The standing block comes from EndlessStandingLook, and the frame, close button and
 * figure from shared helpers. Drawing order and the kept copy are settled once the blocks exist,
 * and activation comes last. No player data is read here.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>The look of "UIPopup_EndlessLobbyPopup": the endless mode's lobby with the season's standing, the
/// character taken in, the ticket offer, the help button, the season shop, last season's entry and the big start button. Main thread.</summary>
public static class UIPopup_EndlessLobbyPopup
{
    private static readonly Color Gold = new(1f, 0.83f, 0.35f);

    /// <summary>
    /// The blocks fill the 1380 of height with fixed numbers. From the top, the standing covers 160
    /// to 560 and the card 576 to 1036; from the foot, the start button covers 40 to 190 and the
    /// two buttons above it 208 to 328, which is 1052 from the top. A block that grows by more than
    /// the 16 between card and buttons runs into its neighbour.
    /// </summary>
    public static EndlessLobbyPopup Build()
    {
        var (root, panel, title) = SharedWidgetLooks.PopupFrame("EndlessLobbyPopup", new Vector2(980, 1380));
        title.GameObject.AddComponent<LookupText>().Set("ui", "Endless_Title", string.Empty);
        var p = panel.GameObject;
        // Added before any block, because the close, help, shop and season handlers below bind to
        // this instance.
        var popup = root.AddComponent<EndlessLobbyPopup>();
        popup.PopupType = UIPopupTypes.EndlessLobbyPopup;
        SharedWidgetLooks.CloseButton(panel, popup);
        var info = UiFactory.Button(p, "EndlessInfoButton", "?", ButtonStyle.Secondary, new Vector2(120, 120));
        info.RectTransform.Place(new Vector2(0, 1), new Vector2(16, -16), new Vector2(120, 120), new Vector2(0, 1));
        info.Clicked += popup.OnClickInfo;

        // This season's standing, with the way to the leaderboard.
        var standing = UiFactory.Panel(p, "CurrentState", new Vector2(884, 400), UiTheme.Night, shadow: false);
        standing.Place(new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(884, 400), new Vector2(0.5f, 1));
        // Sits on the standing's panel rather than on the popup, and takes the leaderboard click
        // itself; the popup reaches it through currentStateUI.
        var current = standing.GameObject.AddComponent<EndlessLobbyCurrentStateUI>();
        var heading = UiFactory.Label(standing.GameObject, "Heading", string.Empty, UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleLeft, bold: true);
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(32, -44), new Vector2(480, 48), new Vector2(0, 1));
        heading.GameObject.AddComponent<LookupText>().Set("ui", "Endless_CurrentSeason", string.Empty);
        var rank = UiFactory.Button(standing.GameObject, "EndlessRankButton", string.Empty, ButtonStyle.Secondary, new Vector2(340, 120));
        rank.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(340, 120), new Vector2(1, 1));
        // The button is made with an empty caption, yet its child named "Label" has to exist: the
        // lookup text is added to it. If the child were renamed, this line would fail with a null
        // reference while the popup is built. The other captioned buttons here depend on the same
        // name.
        rank.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "EndlessRank_Open", string.Empty);
        rank.Clicked += current.OnClickRank;
        current.rankButton = rank;
        var summary = EndlessStandingLook.Build(standing.GameObject, "Standing", 840);
        // The standing's 260 sits at the foot of the 400 tall panel, which leaves 140 above it.
        // The rank button needs 16 + 120 = 136 of that.
        summary.rectTransform!.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(840, 260), new Vector2(0.5f, 0));
        // Build has already set seasonLimitTime, so it can be used here without a check. The
        // popup, not the standing, handles the end of the season.
        summary.seasonLimitTime!.OnExpired += popup.OnSeasonExpired;
        current.summaryUI = summary;
        popup.currentStateUI = current;

        // The character taken into the run.
        var card = UiFactory.Panel(p, "SelectedCharacter", new Vector2(884, 460), UiTheme.Night.WithAlpha(0.9f), shadow: false);
        card.Place(new Vector2(0.5f, 1), new Vector2(0, -576), new Vector2(884, 460), new Vector2(0.5f, 1));
        var model = LobbyLooks.FigureStage(card.GameObject, "Figure", 340, 400, 1.8f, glow: true);
        // The model's parent is the stage that holds the figure, so the stage is moved and the
        // model goes with it. The pivot is at the middle of its width: x 210 with a width of 340
        // covers 40 to 380, clear of the texts that start at 420.
        model.GameObject.Parent!.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(210, 36), new Vector2(340, 400), new Vector2(0.5f, 0));
        var infoUi = card.GameObject.AddComponent<CharacterInfoUI>();
        infoUi.modelUI = model;
        var charName = UiFactory.Label(card.GameObject, "Name", string.Empty, 48, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // The right column is measured up from the card's foot: tickets 36 to 236, level 262 to
        // 314, name 320 to 390.
        charName.RectTransform.Place(new Vector2(0, 0), new Vector2(420, 320), new Vector2(440, 70), Vector2.Zero);
        var charLevel = UiFactory.Label(card.GameObject, "Level", string.Empty, 36, Gold, TextAnchor.MiddleLeft, bold: true);
        charLevel.RectTransform.Place(new Vector2(0, 0), new Vector2(420, 262), new Vector2(300, 52), Vector2.Zero);
        infoUi.nameLabel = charName;
        infoUi.levelLabel = charLevel;
        var selected = card.GameObject.AddComponent<EndlessLobbySelectedCharacterUI>();
        selected.characterInfoUI = infoUi;
        popup.selectedCharacterUI = selected;

        // The tickets a run costs, with the offer of more for an advertisement.
        var ticketsRt = UiFactory.Rect(card.GameObject, "Tickets", new Vector2(440, 200));
        // Of the 200 in height, the count pill takes the top 72 and the offer button the bottom
        // 120, which leaves 8 between them.
        ticketsRt.Place(Vector2.Zero, new Vector2(420, 36), new Vector2(440, 200), Vector2.Zero);
        var ticket = ticketsRt.GameObject.AddComponent<RankingTicketAdProductUI>();
        var pill = UiFactory.Panel(ticketsRt.GameObject, "TicketLabel", new Vector2(300, 72), UiTheme.Background, shadow: false);
        pill.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(300, 72), new Vector2(0, 1));
        var ticketLabel = pill.GameObject.AddComponent<PlayResourceLabel>();
        var ticketIcon = UiFactory.Icon(pill.GameObject, "Icon", "UI_RankingTicket", 56);
        ticketIcon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var ticketIconImage = ticketIcon.GameObject.AddComponent<AddressableImage>();
        ticketIconImage.atlasKey = UISpriteAtlas.IconAtlas;
        var ticketCount = UiFactory.Label(pill.GameObject, "Count", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // The left inset of 84 clears the icon, which covers 12 to 68, and leaves 16 before the
        // number.
        ticketCount.RectTransform.Stretch(84, 12, 4, 4);
        ticketLabel.iconImage = ticketIconImage;
        ticketLabel.combinedCountText = ticketCount;
        ticket.ticketLabel = ticketLabel;
        var ad = UiFactory.Button(ticketsRt.GameObject, "TicketAdButton", string.Empty, ButtonStyle.Secondary, new Vector2(420, 120), "ad_play");
        ad.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(420, 120), Vector2.Zero);
        ad.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "Endless_TicketAd", string.Empty);
        // The click goes to the ticket component, so the purchase does not pass through a handler
        // of the popup.
        ad.Clicked += ticket.OnClickPurchase;
        ticket.purchaseButton = ad;
        popup.ticketProduct = ticket;

        // Last season's result.
        var previousRt = UiFactory.Rect(p, "PreviousSeason", new Vector2(420, 120));
        previousRt.Place(new Vector2(0, 0), new Vector2(48, 208), new Vector2(420, 120), Vector2.Zero);
        var previous = previousRt.GameObject.AddComponent<EndlessLobbyPreviousSeasonUI>();
        var previousButton = UiFactory.Button(previousRt.GameObject, "PreviousSeasonButton", string.Empty, ButtonStyle.Secondary, new Vector2(420, 120));
        // The button fills a wrapper that carries the component, which lets the red dot be the
        // button's sibling instead of its child.
        previousButton.RectTransform.Stretch();
        previousButton.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "Endless_PreviousSeason", string.Empty);
        previousButton.Clicked += previous.OnClick;
        // Made after the button so that it is drawn over the button's corner.
        var dot = UiFactory.Icon(previousRt.GameObject, "RedDot", "soft_dot", 36);
        dot.Color = UiTheme.RedDot;
        dot.RectTransform.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(36, 36), new Vector2(1, 1));
        previous.button = previousButton;
        // The whole object is handed over, not the image, so the component can show or hide the
        // dot by activating it.
        previous.rewardRedDot = dot.GameObject;
        popup.previousSeasonUI = previous;

        // The season shop.
        var shopButton = UiFactory.Button(p, "EndlessShopButton", string.Empty, ButtonStyle.Secondary, new Vector2(420, 120), "menu_shop");
        // Anchored to the right with the same margin of 48 as last season's button on the left: 48
        // to 468 and 512 to 932 leave 44 between the two.
        shopButton.RectTransform.Place(new Vector2(1, 0), new Vector2(-48, 208), new Vector2(420, 120), new Vector2(1, 0));
        shopButton.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "EndlessShop_Open", string.Empty);
        shopButton.Clicked += popup.OnClickShop;

        // The start.
        var startRt = UiFactory.Rect(p, "Start", new Vector2(884, 150));
        startRt.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(884, 150), new Vector2(0.5f, 0));
        var start = startRt.GameObject.AddComponent<RankingBattleReadyButtonUI>();
        var startButton = UiFactory.Button(startRt.GameObject, "EndlessStartButton", string.Empty, ButtonStyle.Primary, new Vector2(884, 150));
        startButton.RectTransform.Stretch();
        startButton.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "Endless_Start", string.Empty);
        startButton.Clicked += start.OnClick;
        start.button = startButton;
        popup.battleReadyButton = start;

        // The standing, the character's card and the buttons are kept in one copy over the panel's middle; the title
        // and the buttons beside it are drawn over it. The figure moves and its glow breathes, so it is drawn over the
        // copy too, after the texts and the tickets beside it (which it does not reach) so that nothing kept is drawn
        // over it.
        var stage = model.GameObject.Parent!;
        stage.AddComponent<LayerOverlay>();
        // Has to follow the creation of the card's last child, since a child added afterwards
        // would come after the stage again.
        stage.SetAsLastSibling();
        // The standing is the first of the middle blocks to be made; the title, the close button
        // and the help button were made before it. Keep this in mind when changing the order of
        // creation.
        KeptPanel.Keep(panel, standing.GameObject);
        // Last, once the fields, the click handlers and the drawing order are in place.
        root.SetActive(true);
        return popup;
    }
}
