/*
 * Builds the lobby's product offer card in code and returns its popup with the widgets wired but
 * no product shown yet. Build picks the popup type, ribbon caption and colour; BuildOffer then
 * lays out the card from the header down, calling BuildStage for the picture and BuildBuyButton
 * for the price. The helpers share no static state: they add children to the panel they are given
 * and store the parts in the ProductOfferPopup's fields. The root stays inactive until that wiring
 * is done.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.LobbyLooks;
using static tovask.ProductPopupLooks;

namespace tovask;

/// <summary>The look of the lobby's product card: a tall card with the product's picture on a lit stage under the offer's
/// ribbon, its name, description, the rewards it holds, how many are left and the buy button with its price. Main
/// thread.</summary>
public static class UIPopup_LobbyProductInfoPopup
{
    /// <summary>
    /// The ribbon colour passed here also tints the rays, the glow and the frame of the stage, so
    /// changing it recolours the whole picture area.
    /// </summary>
    public static LobbyProductInfoPopup Build() => BuildOffer<LobbyProductInfoPopup>(UIPopupTypes.LobbyProductInfoPopup, "ProductOffer_InfoRibbon", UiTheme.Primary);

    /// <summary>One offer card; <paramref name="ribbonKey"/> names the kind of offer over the picture, in
    /// <paramref name="ribbonColor"/>.</summary>
    private static T BuildOffer<T>(UIPopupTypes type, string ribbonKey, Color ribbonColor)
        where T : ProductOfferPopup, new()
    {
        var root = new GameObject(type.ToString());
        // Switched off before components are added, so that nothing on the root goes live while
        // the popup's fields are still null. The matching activation is the last step before the
        // return.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        var size = new Vector2(PanelWidth, PanelHeight);
        var panel = UiFactory.Panel(root, "Panel", size);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), size);
        var p = panel.GameObject;
        // The concrete popup type is added here, but the rest of the method and its helpers use
        // only members of ProductOfferPopup, which the constraint on T guarantees.
        var popup = root.AddComponent<T>();
        popup.PopupType = type;

        // Header band with the product's name and the close button.
        var header = Sliced(p, "Header", UiTheme.PanelSprite, UiTheme.Night);
        header.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(PanelWidth, 128), new Vector2(0.5f, 1));
        var title = UiFactory.Label(p, "Title", string.Empty, UiTheme.HeadingSize, Gold, TextAnchor.MiddleCenter, bold: true);
        // The title gives up 300 of the panel's width, 150 on each side, so that it stays centred
        // and still clears the close button in the corner.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(PanelWidth - 300, 76), new Vector2(0.5f, 1));
        title.Shadow = UiTheme.TextShadow;
        // Product names vary in length, so the font may shrink from the heading size down to 34 to
        // fit the box.
        title.AutoSize = true;
        title.MinFontSize = 34;
        title.MaxFontSize = UiTheme.HeadingSize;
        popup.titleLocalization = title;
        SharedWidgetLooks.CloseButton(panel, popup, 4, night: true);
        CloseOnTapOutside(panel, popup);

        BuildStage(p, popup, ribbonKey, ribbonColor);

        var description = UiFactory.Label(p, "Description", string.Empty, UiTheme.CaptionSize + 2, UiTheme.TextDim, TextAnchor.MiddleCenter);
        // The blocks below the header are placed by fixed distances from the panel's top: the
        // stage ends at 156 + 460 = 616, this text covers 640 to 752, the heading 768 to 812, the
        // rule starts at 816 and the rewards at 836. A taller block means moving those after it.
        description.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -640), new Vector2(PanelWidth - 112, 112), new Vector2(0.5f, 1));
        description.WordWrap = true;
        description.LineSpacing = 1.2f;
        popup.descriptionLocalization = description;

        var contents = UiFactory.Label(p, "ContentsHeading", string.Empty, UiTheme.CaptionSize, Gold, TextAnchor.MiddleCenter, bold: true);
        contents.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -768), new Vector2(PanelWidth - 112, 44), new Vector2(0.5f, 1));
        contents.GameObject.AddComponent<LookupText>().Set("ui", "ProductOffer_Contents", string.Empty);
        var rule = UiFactory.Fill(p, "ContentsRule", UiTheme.Line);
        rule.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -816), new Vector2(PanelWidth - 160, 3), new Vector2(0.5f, 1));
        rule.RaycastTarget = false;
        var row = UiFactory.Rect(p, "Rewards", new Vector2(PanelWidth - 80, SharedWidgetLooks.SlotHeight));
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -836), new Vector2(PanelWidth - 80, SharedWidgetLooks.SlotHeight), new Vector2(0.5f, 1));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // The group only positions its children: with control and forced expansion off, the slots
        // keep the size set in the loop and sit together in the centre with 24 between them.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        for (var i = 0; i < RewardSlotCount; i++)
        {
            var slot = SharedWidgetLooks.RewardSlot(row.GameObject);
            slot.GameObject.Name = "Reward" + i;
            slot.rectTransform!.SizeDelta = new Vector2(SharedWidgetLooks.SlotWidth, SharedWidgetLooks.SlotHeight);
            // Slots are added in creation order, so rewardSlots[i] is the object named "Reward" +
            // i, counted from the left. The list holds RewardSlotCount entries however many
            // rewards a product has.
            popup.rewardSlots.Add(slot);
        }

        BuildBuyButton(p, popup);

        var transition = root.AddComponent<UITransition>();
        // The group on the root fades the popup as a whole, while the content transform is the
        // panel alone.
        transition.canvasGroup = group;
        transition.contentTransform = panel;
        transition.fadeDuration = 0.2f;
        popup.transition = transition;
        root.SetActive(true);
        return popup;
    }

    /// <summary>The picture on its lit stage: a framed window with rays, the glow breathing behind the product, the
    /// ribbon naming the kind of offer and the pill with how many are left.</summary>
    private static void BuildStage(GameObject p, ProductOfferPopup popup, string ribbonKey, Color ribbonColor)
    {
        var stage = UiFactory.Rect(p, "Stage", new Vector2(PanelWidth - 80, 460));
        stage.Place(new Vector2(0.5f, 1), new Vector2(0, -156), new Vector2(PanelWidth - 80, 460), new Vector2(0.5f, 1));
        var back = Sliced(stage.GameObject, "Backdrop", UiTheme.PanelSprite, UiTheme.Background);
        back.RectTransform.Stretch();
        var rays = Sprite(stage.GameObject, "Rays", "ProductOffer_Rays", ribbonColor.WithAlpha(0.35f));
        rays.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(640, 440));
        rays.PreserveAspect = true;
        var glow = Sprite(stage.GameObject, "Glow", "lobby_glow", ribbonColor.WithAlpha(0.8f));
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(440, 440));
        // The glow swings around its natural size, from 0.92 to 1.06 of 440, or about 405 to 466,
        // so it stays wider than the 320 picture in front of it.
        Loop(glow.GameObject, TweenAnimationKind.Scale, new Vector4(0.92f, 0.92f, 0, 0), new Vector4(1.06f, 1.06f, 0, 0), 2.2f);
        var frame = Sliced(stage.GameObject, "Frame", "panel_outline", ribbonColor.WithAlpha(0.7f), 0.8f);
        frame.RectTransform.Stretch();

        var pictureRt = UiFactory.Rect(stage.GameObject, "Picture", new Vector2(320, 320));
        pictureRt.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(320, 320));
        var picture = pictureRt.GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        popup.headerImage = pictureRt.GameObject.AddComponent<AddressableImage>();
        // The move runs between absolute offsets, not distances: y goes from -24 to -8, centred on
        // the -16 where the picture was placed. If the placement changes, both ends have to change
        // with it, or the picture jumps when the loop starts.
        Loop(pictureRt.GameObject, TweenAnimationKind.Move, new Vector4(0, -24, 0, 0), new Vector4(0, -8, 0, 0), 1.6f);

        var ribbon = Sliced(stage.GameObject, "Ribbon", UiTheme.PillSprite, ribbonColor);
        ribbon.RectTransform.Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(300, 64), new Vector2(0, 1));
        var ribbonText = UiFactory.Label(ribbon.GameObject, "Caption", string.Empty, UiTheme.SmallSize + 2, UiTheme.Background, TextAnchor.MiddleCenter, bold: true);
        ribbonText.RectTransform.Stretch(12, 12, 4, 8);
        ribbonText.GameObject.AddComponent<LookupText>().Set("ui", ribbonKey, string.Empty);

        var limit = Sliced(stage.GameObject, "Limit", UiTheme.PillSprite, UiTheme.Night.WithAlpha(0.92f));
        limit.RectTransform.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(320, 60), new Vector2(1, 0));
        var limitText = UiFactory.Label(limit.GameObject, "Text", string.Empty, UiTheme.SmallSize + 2, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        limitText.RectTransform.Stretch(12, 12, 4, 8);
        // The pill is stored apart from its text so that an offer without a limit can hide both at
        // once.
        popup.limitRoot = limit.GameObject;
        popup.limitText = limitText;
    }

    /// <summary>The buy button at the bottom: the price's icon before its text, pulsing softly while it can be pressed.</summary>
    private static void BuildBuyButton(GameObject p, ProductOfferPopup popup)
    {
        var buy = UiFactory.Button(p, "BuyButton", string.Empty, ButtonStyle.Accent, new Vector2(560, 140));
        buy.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(560, 140), new Vector2(0.5f, 0));
        var caption = buy.GameObject.FindChild("Label")!.GetComponent<Label>()!;
        // The button's own caption cannot hold an icon, so it is switched off and the row below,
        // with icon and price, takes its place.
        caption.GameObject.SetActive(false);
        var content = UiFactory.Rect(buy.GameObject, "Price", new Vector2(520, 100));
        content.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(520, 100));
        var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // With width control off, the group takes the text's width as it stands, which is set by
        // the size fitter on the label.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var iconRt = UiFactory.Rect(content.GameObject, "Icon", new Vector2(64, 64));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        popup.priceIcon = iconRt.GameObject.AddComponent<AddressableImage>();
        var price = UiFactory.Label(content.GameObject, "Text", string.Empty, UiTheme.HeadingSize, UiTheme.Background, TextAnchor.MiddleCenter, bold: true);
        price.RectTransform.SizeDelta = new Vector2(380, 80);
        // Wrapping is off so that the preferred width is that of the full price on one line. The
        // fitter then shrinks or widens the label from its initial 380, and the icon and price
        // stay centred as a pair, without a gap from an oversized text box.
        price.WordWrap = false;
        price.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        popup.priceText = price;
        var common = SharedWidgetLooks.CommonButton(buy);
        // The purchase is hooked to the CommonButton wrapper and not to the button's own Clicked
        // event, and the popup keeps the wrapper as its purchaseButton.
        common.onNormalClick += popup.OnClickPurchase;
        popup.purchaseButton = common;
        Loop(buy.GameObject, TweenAnimationKind.Scale, new Vector4(1, 1, 0, 0), new Vector4(1.04f, 1.04f, 0, 0), 0.9f);
    }
}
