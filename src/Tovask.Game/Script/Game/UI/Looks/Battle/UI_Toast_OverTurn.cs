/*
 * Builds the turn limit toast, shown for 1.6 seconds at a height on the toast column taken from
 * its own height. Its message comes from a fixed lookup key, so the renderer that ToastRoot
 * returns is not needed and is discarded. The panel is made after the root and animated through
 * the callback.
 */
using System.Numerics;
using tovask.Effect;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;
using static tovask.BattleScreenLook;

namespace tovask;

/// <summary>The look of the toast that says the turn limit is over. Main thread.</summary>
public static class UI_Toast_OverTurn
{
    public static GameObject Build()
    {
        const float length = 1.6f;
        var size = new Vector2(760, 140);
        // Captured by the callback below, so it must be assigned before the toast first animates;
        // the root is activated only after that.
        RectTransform? panel = null;
        var baseY = ColumnBaseY(size.Y);
        var (root, _) = ToastRoot(BattleScreen.TurnOverToastEffect, size, length, (t, g) => PopHoldFade(panel!, t, length, baseY, g));
        panel = UiFactory.Panel(root, "Panel", size, UiTheme.Danger);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, baseY), size);
        var text = UiFactory.Label(panel.GameObject, "Message", string.Empty, UiTheme.HeadingSize, UiTheme.Text, bold: true);
        text.RectTransform.Stretch(24, 24, 0, 4);
        text.GameObject.AddComponent<LookupText>().Set("ui", "BattleScreen_TurnOverToast", string.Empty);
        root.SetActive(true);
        return root;
    }
}
