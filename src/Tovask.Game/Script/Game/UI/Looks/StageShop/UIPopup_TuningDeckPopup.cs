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

/// <summary>The look of the battle's read-only deck, built from the pieces of <see cref="StageShopLooks"/>. Main thread.</summary>
public static class UIPopup_TuningDeckPopup
{
    /// <summary>The battle's read-only deck: the board and the symbols, the info panel and a close button.</summary>
    public static TuningDeckPopup Build()
    {
        var root = new GameObject("TuningDeckPopup");
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var panel = UiFactory.Panel(root, "Panel", new Vector2(984, 1100));
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(984, 1100));
        var p = panel.GameObject;
        var transition = root.AddComponent<UITransition>();
        transition.fadeDuration = 0.2f;
        transition.contentTransform = panel;
        var popup = root.AddComponent<TuningDeckPopup>();
        popup.PopupType = UIPopupTypes.TuningDeckPopup;
        var title = Text(p, "Title", "TuningDeckPopup_Title", "Tuning deck", UiTheme.HeadingSize, UiTheme.Text, bold: true);
        Top(title.RectTransform, 40, 1064, 700, 64);
        var deckUI = p.AddComponent<TuningDeckUI>();
        for (var i = 0; i < 5; i++)
        {
            var symbol = SymbolSlot(p, "Symbol_" + i);
            Top(symbol.rectTransform!, 866, 918 - (i * 114), 102, 104);
            deckUI.list.Add(symbol);
        }

        var drag = DragCopy(root);
        BuildBoard(p, "DeckGrid", deckUI, new Vector2(38, 340), 7, 5, drag);
        // The info panel, over a hint while nothing is selected, so its band never stands empty.
        var hint = Text(p, "Hint", "TuningDeckPopup_Hint", "Tap an item to read it.", UiTheme.CaptionSize, UiTheme.TextDim, TextAnchor.MiddleCenter);
        Top(hint.RectTransform, 80, 240, 824, 140);
        hint.WordWrap = true;
        var info = InfoPanel(p);
        Top(info.rectTransform!, 0, 300, 984, 260);
        popup.tuningDeckUI = deckUI;
        popup.infoUI = info;
        SharedWidgetLooks.CloseButton(panel, popup);
        drag.GameObject.SetAsLastSibling();
        root.SetActive(true);
        return popup;
    }
}
