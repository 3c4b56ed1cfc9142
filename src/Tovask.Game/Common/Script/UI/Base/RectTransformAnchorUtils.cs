using System.Numerics;
using tovask.Engine.UI;

namespace tovask;

/// <summary>Fits an element to a rectangle inside a new parent by its anchors alone (no offsets, scale 1), so it keeps
/// that place while the parent resizes. Main thread.</summary>
public static class RectTransformAnchorUtils
{
    /// <summary>Moves <paramref name="self"/> under <paramref name="targetParent"/> over the rectangle it covers now.</summary>
    public static void FitToParentAuto(RectTransform? self, RectTransform? targetParent, Canvas? canvas = null)
    {
        if (self == null || targetParent == null)
        {
            return;
        }

        var (min, max) = LocalCorners(self, targetParent);
        ApplyLocalRectAsAnchors(targetParent, self, min, max);
    }

    /// <summary>Moves <paramref name="self"/> under <paramref name="targetParent"/> over the rectangle of <paramref name="reference"/>.</summary>
    public static void FitSelfToReferenceScreenRect(RectTransform? reference, RectTransform? self, RectTransform? targetParent, Canvas? canvas = null)
    {
        if (reference == null || self == null || targetParent == null)
        {
            return;
        }

        var (min, max) = LocalCorners(reference, targetParent);
        ApplyLocalRectAsAnchors(targetParent, self, min, max);
    }

    /// <summary>Makes <paramref name="self"/> a child of <paramref name="targetParent"/> spanning the parent-local
    /// rectangle from <paramref name="localMin"/> to <paramref name="localMax"/> by anchors (each clamped to 0..1).</summary>
    public static void ApplyLocalRectAsAnchors(RectTransform targetParent, RectTransform self, Vector2 localMin, Vector2 localMax)
    {
        if (!ReferenceEquals(self.GameObject.Parent, targetParent.GameObject))
        {
            self.GameObject.SetParent(targetParent.GameObject);
        }

        var parent = targetParent.LocalRect;
        var origin = new Vector2(parent.X, parent.Y);
        var size = new Vector2(parent.Width, parent.Height);
        self.AnchorMin = Anchor(localMin, origin, size);
        self.AnchorMax = Anchor(localMax, origin, size);
        self.SizeDelta = Vector2.Zero;
        self.AnchoredPosition = Vector2.Zero;
        self.LocalScale = Vector2.One;
    }

    private static Vector2 Anchor(Vector2 point, Vector2 origin, Vector2 size) => new(
        size.X == 0 ? 0 : Math.Clamp((point.X - origin.X) / size.X, 0f, 1f),
        size.Y == 0 ? 0 : Math.Clamp((point.Y - origin.Y) / size.Y, 0f, 1f));

    /// <summary>The lower-left and upper-right corners of <paramref name="rect"/> in the local space of <paramref name="space"/>.</summary>
    private static (Vector2 Min, Vector2 Max) LocalCorners(RectTransform rect, RectTransform space)
    {
        var world = rect.WorldRect;
        var a = space.WorldToLocal(new Vector2(world.X, world.Y));
        var b = space.WorldToLocal(new Vector2(world.XMax, world.YMax));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
