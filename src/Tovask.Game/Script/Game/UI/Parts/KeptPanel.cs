using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Keeps a popup panel's contents in one copy while they hold still. The panel becomes a kept layer: its frame (the
/// soft shadow, the rounded background and the rim, as the popup frames build them) is drawn under the copy every
/// frame, and the kept part starts at "Base", an opaque fill of the background's colour over the panel's middle, so what
/// shows through the frame's soft edges (the screen behind the popup, moving or not) does not matter, and the
/// background's own middle is left out under the copy. The base paints the pixels the background paints there, so the
/// panel looks as it did. The header built before the first kept child (the title, the close button, the tabs) is
/// drawn over the copy every frame, and so is what moves on its own inside (a pulsing red dot, a figure), marked
/// <see cref="LayerOverlay"/> where it is built. Main thread.
/// </summary>
public static class KeptPanel
{
    /// <summary>How far the base stays inside the panel's edges: the panel sprite's border, outside its rounded corners
    /// and its rim's stroke, where the background alone paints every pixel.</summary>
    public const float Inset = 30;

    private static readonly string[] FrameParts = ["Shadow", "Background", "Rim"];

    /// <summary>Makes <paramref name="panel"/> a kept layer whose kept part starts at <paramref name="firstKept"/> (a
    /// child of it) over a base <paramref name="edge"/> inside the panel's edges (<see cref="Inset"/> when not given;
    /// less only where neither a rim nor the rounded corners reach). Every kept child must draw inside the base, and
    /// none over the header's pixels. With <paramref name="top"/> the base starts that far below the panel's top edge
    /// instead, and the header, drawn above it, is drawn under the copy with the frame (a header whose parts reach too
    /// close to the contents below it to be drawn over them).</summary>
    public static Image Keep(RectTransform panel, GameObject firstKept, float edge = Inset, float? top = null)
    {
        var p = panel.GameObject;
        var background = p.FindChild("Background")!.GetComponent<Image>()!;
        var children = p.Children;
        var index = firstKept.SiblingIndex;
        var frameEnd = 0;
        for (var i = 0; i < index; i++)
        {
            if (top != null || Array.IndexOf(FrameParts, children[i].Name) >= 0)
            {
                children[i].AddComponent<LayerUnderlay>();
                frameEnd = i + 1;
            }
            else
            {
                children[i].AddComponent<LayerOverlay>();
            }
        }

        var rt = UiFactory.Rect(p, "Base", Vector2.Zero).Stretch(edge, edge, top ?? edge, edge);
        var fill = rt.GameObject.AddComponent<Image>();
        fill.Color = background.Color;
        fill.RaycastTarget = false;
        rt.GameObject.SetSiblingIndex(frameEnd);
        p.AddComponent<CachedLayer>();
        return fill;
    }
}
