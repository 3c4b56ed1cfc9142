using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Layout;
using tovask.Engine.UI.Widgets;
using static tovask.BattleHudLooks;

namespace tovask;

/// <summary>The look of the battle's shared effect tooltip. Main thread.</summary>
public static class UIPart_BattleEffectTooltip
{
    /// <summary>The panel's least height: the title row with the close button beside it.</summary>
    private const float MinPanelHeight = 200;

    /// <summary>The shared effect tooltip: a dimming background that closes it, a panel with title, text and sub-information.</summary>
    public static BattleEffectTooltipUI Build(GameObject? parent)
    {
        var root = new GameObject("EffectTooltip", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        var tooltip = root.AddComponent<BattleEffectTooltipUI>();
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.35f);
        var background = root.AddComponent<Button>();
        background.PressedScale = 1f;
        background.Clicked += tooltip.OnClickBackground;
        var panel = UiFactory.Panel(root, "Panel", new Vector2(720, 300), UiTheme.Panel);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 300));
        var title = UiFactory.Label(panel.GameObject, "Title", string.Empty, UiTheme.HeadingSize, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -28), new Vector2(540, 64), new Vector2(0, 1));
        var text = UiFactory.Label(panel.GameObject, "Description", string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.UpperLeft);
        text.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -104), new Vector2(640, 120), new Vector2(0, 1));
        text.WordWrap = true;
        var sub = UiFactory.Label(panel.GameObject, "SubInfo", string.Empty, UiTheme.SmallSize, UiTheme.TextDim, TextAnchor.MiddleLeft);
        sub.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 24), new Vector2(640, 40), new Vector2(0, 0));
        var close = UiFactory.Button(panel.GameObject, "CloseButton", string.Empty, ButtonStyle.Secondary, new Vector2(120, 120), null);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(120, 120), new Vector2(1, 1));
        var x = UiFactory.Icon(close.GameObject, "X", "close", 52);
        x.Color = UiTheme.Text;
        close.Clicked += tooltip.OnClickClose;
        // The panel is as tall as its description: the text's lines under the title, then the sub-information's
        // row when there is one, so a one-line text leaves no gap.
        tooltip.fitPanel = () =>
        {
            var box = text.RectTransform;
            var lines = Math.Max(text.PreferredHeightFor(box.SizeDelta.X, text.FontSize), UiTheme.BodySize);
            box.SizeDelta = new Vector2(box.SizeDelta.X, lines);
            var foot = sub.GameObject.ActiveSelf ? 24 + 40 + 16 : 40;
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, Math.Max(MinPanelHeight, 104 + lines + foot));
        };
        tooltip.titleText = title;
        tooltip.descriptionText = text;
        tooltip.subInfoText = sub;
        return tooltip;
    }
}
