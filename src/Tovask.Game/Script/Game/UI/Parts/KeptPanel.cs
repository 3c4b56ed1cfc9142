using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// Keeps a popup panel's contents in one copy while they hold still. The panel becomes a kept layer: its frame (the
/// soft shadow, the rounded background and rim, and the header items built before the first kept child) is drawn
/// under the copy every frame, and the kept part starts at "Base", an opaque fill of the background's colour over the
/// panel's middle, so what shows through the frame's soft edges (the screen behind the popup, moving or not) does not
/// matter. The base paints the pixels the background paints there, so the panel looks as it did; what moves on its
/// own inside (a pulsing red dot, a figure) is marked <see cref="LayerOverlay"/> where it is built. Main thread.
/// </summary>
public static class KeptPanel
{
    /// <summary>How far the base stays inside the panel's edges: the panel sprite's border, outside its rounded corners
    /// and its rim's stroke, where the background alone paints every pixel.</summary>
    public const float Inset = 30;

    /// <summary>Makes <paramref name="panel"/> a kept layer whose kept part starts at <paramref name="firstKept"/> (a
    /// child of it; the children before it become its frame) over a base from <paramref name="top"/> below the panel's
    /// top edge down to <paramref name="edge"/> inside its other edges (<see cref="Inset"/> when not given; less only
    /// where neither a rim nor the rounded corners reach). Every kept child must draw inside the base, and no pixel of
    /// the frame but the background's may lie there.</summary>
    public static Image Keep(RectTransform panel, GameObject firstKept, float top, float edge = Inset)
    {
        var p = panel.GameObject;
        var background = p.FindChild("Background")!.GetComponent<Image>()!;
        var index = firstKept.SiblingIndex;
        var children = p.Children;
        for (var i = 0; i < index; i++)
        {
            children[i].AddComponent<LayerUnderlay>();
        }

        var rt = UiFactory.Rect(p, "Base", Vector2.Zero).Stretch(edge, edge, top, edge);
        var fill = rt.GameObject.AddComponent<Image>();
        fill.Color = background.Color;
        fill.RaycastTarget = false;
        rt.GameObject.SetSiblingIndex(index);
        p.AddComponent<CachedLayer>();
        return fill;
    }
}
