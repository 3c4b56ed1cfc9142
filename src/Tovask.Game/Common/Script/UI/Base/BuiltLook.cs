using System.Numerics;
using tovask.Engine;
using tovask.Engine.Animation;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The values a look was built with, in what a show changes: every object's active flag, every rectangle's
/// placement and scale, every label's text and colour, every image's sprite and colour, every canvas group's alpha
/// and input flags; its animators go back to their default states. Taken once from the built object (inactive
/// children included), put back before the look opens again, so that it starts as a new one of the same look.
/// Main thread.
/// </summary>
public sealed class BuiltLook
{
    private readonly List<(GameObject Object, bool Active)> _objects = new();
    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Size, Vector2 Scale, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot)> _rects = new();
    private readonly List<(Label Label, string Text, Color Color)> _labels = new();
    private readonly List<(Image Image, SpriteRegion? Sprite, Color Color)> _images = new();
    private readonly List<(CanvasGroup Group, float Alpha, bool Interactable, bool BlocksRaycasts)> _groups = new();
    private readonly List<Animator> _animators = new();

    private BuiltLook()
    {
    }

    /// <summary>The look of <paramref name="root"/> as it stands now (its own active flag left to whoever opens it).</summary>
    public static BuiltLook Take(GameObject root)
    {
        var look = new BuiltLook();
        look.Add(root);
        look._objects.RemoveAt(0); // the root's own flag is its opener's
        return look;
    }

    /// <summary>Puts every value back as it was taken, the animators in their default states.</summary>
    public void PutBack()
    {
        foreach (var (o, active) in _objects)
        {
            if (!o.IsDestroyed && o.ActiveSelf != active)
            {
                o.SetActive(active);
            }
        }

        foreach (var (rt, position, size, scale, anchorMin, anchorMax, pivot) in _rects)
        {
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.Pivot = pivot;
            rt.SizeDelta = size;
            rt.AnchoredPosition = position;
            rt.LocalScale = scale;
        }

        foreach (var (label, text, color) in _labels)
        {
            label.Text = text;
            label.Color = color;
        }

        foreach (var (image, sprite, color) in _images)
        {
            image.Sprite = sprite;
            image.Color = color;
        }

        foreach (var (group, alpha, interactable, blocks) in _groups)
        {
            group.Alpha = alpha;
            group.Interactable = interactable;
            group.BlocksRaycasts = blocks;
        }

        foreach (var animator in _animators)
        {
            animator.Rebind();
        }
    }

    private void Add(GameObject o)
    {
        _objects.Add((o, o.ActiveSelf));
        foreach (var component in o.Components)
        {
            switch (component)
            {
                case RectTransform rt:
                    _rects.Add((rt, rt.AnchoredPosition, rt.SizeDelta, rt.LocalScale, rt.AnchorMin, rt.AnchorMax, rt.Pivot));
                    break;
                case Label label:
                    _labels.Add((label, label.Text, label.Color));
                    break;
                case Image image:
                    _images.Add((image, image.Sprite, image.Color));
                    break;
                case CanvasGroup group:
                    _groups.Add((group, group.Alpha, group.Interactable, group.BlocksRaycasts));
                    break;
                case Animator animator:
                    _animators.Add(animator);
                    break;
            }
        }

        foreach (var child in o.Children)
        {
            Add(child);
        }
    }
}
