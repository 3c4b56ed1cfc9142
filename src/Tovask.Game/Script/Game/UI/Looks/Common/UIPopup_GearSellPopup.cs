/*
 * Builds the gear sale confirmation as a tree of widgets and returns the popup component that
 * drives it. Build starts from the shared popup frame, hangs the widgets on its panel, then adds
 * the popup to the root and hands it the labels, tile and price. Name, question and amount stay
 * empty here because they depend on the gear being sold, while the title and button captions come
 * from text lookups. The buttons are made after the popup, since their clicks are bound to its
 * methods.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.SharedWidgetLooks;

namespace tovask;

/// <summary>The look of the gear sell confirmation. Main thread.</summary>
public static class UIPopup_GearSellPopup
{
    /// <summary>The sell confirmation: the gear's tile beside its name and the question, the price the sale pays in
    /// a pill below, no and yes buttons.</summary>
    public static GearSellPopup Build()
    {
        var (root, panel, title) = PopupFrame("GearSellPopup", new Vector2(880, 640));
        title.GameObject.AddComponent<LookupText>().Set("ui", "GearSellPopup_Title", "Sell gear");
        var p = panel.GameObject;
        var (icon, _) = GearTile(p, SlotWidth);
        icon.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(56, -140), new Vector2(SlotWidth, SlotWidth), new Vector2(0, 1));
        var name = UiFactory.Label(p, "Name", string.Empty, UiTheme.BodySize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        // The text column starts at x 272 and is 552 wide, so it ends at 824 and leaves the same
        // 56 margin on the right of the 880 panel as the tile has on the left. A tile wider than
        // 216 would run into it.
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(272, -148), new Vector2(552, 56), new Vector2(0, 1));
        var description = UiFactory.Label(p, "Description", string.Empty, UiTheme.BodySize, UiTheme.TextDim, TextAnchor.UpperLeft);
        description.RectTransform.Place(new Vector2(0, 1), new Vector2(272, -212), new Vector2(552, 112), new Vector2(0, 1));
        description.WordWrap = true;
        var pill = UiFactory.Rect(p, "PricePill", new Vector2(360, 80));
        // Measured from the panel's bottom, the pill covers 196 to 276. The buttons end at 168 and
        // the description ends 316 above the bottom, so a taller question or pill has only 40 to
        // grow into.
        pill.Place(new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(360, 80), new Vector2(0.5f, 0));
        var pillImage = pill.GameObject.AddComponent<Image>();
        pillImage.SetSprite(UiTheme.PillSprite);
        pillImage.Type = ImageType.Sliced;
        pillImage.Color = UiTheme.Night.WithAlpha(0.9f);
        var priceIconRt = UiFactory.Rect(pill.GameObject, "PriceIcon", new Vector2(56, 56));
        priceIconRt.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        var priceIconImage = priceIconRt.GameObject.AddComponent<Image>();
        priceIconImage.PreserveAspect = true;
        priceIconImage.RaycastTarget = false;
        var priceText = UiFactory.Label(pill.GameObject, "PriceText", string.Empty, 40, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // The icon covers 36 to 92 inside the pill, so the amount starts at 108 and ends at 340 of
        // 360.
        priceText.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(108, 0), new Vector2(232, 64), new Vector2(0, 0.5f));
        var price = pill.GameObject.AddComponent<PriceLabel>();
        price.priceIcon = priceIconRt.GameObject.AddComponent<AddressableImage>();
        price.priceText = priceText;
        // The sale pays this amount.
        price.isPayout = true;
        var popup = root.AddComponent<GearSellPopup>();
        popup.PopupType = UIPopupTypes.GearSellPopup;
        popup.title = title;
        popup.description = description;
        popup.nameLabel = name;
        popup.gearIcon = icon;
        popup.priceLabel = price;
        var no = UiFactory.Button(p, "NoButton", "Cancel", ButtonStyle.Secondary, new Vector2(360, 120));
        // Centres 196 to either side with a width of 360 leave a gap of 32 between the two
        // buttons; a change of width needs a matching change of both offsets.
        no.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-196, 48), new Vector2(360, 120), new Vector2(0.5f, 0));
        no.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "GearSellPopup_No", "Cancel");
        no.Clicked += popup.OnClickNo;
        // No currency mark on the button: the pill above shows what the sale pays in (scrap in a run, gold elsewhere).
        var yes = UiFactory.Button(p, "YesButton", "Sell", ButtonStyle.Primary, new Vector2(360, 120));
        yes.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(196, 48), new Vector2(360, 120), new Vector2(0.5f, 0));
        yes.GameObject.FindChild("Label")!.AddComponent<LookupText>().Set("ui", "GearSellPopup_Yes", "Sell");
        yes.Clicked += popup.OnClickYes;
        return popup;
    }
}
