using System.Numerics;
using tovask.Engine.Scene;

namespace tovask.Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour (tint), whether it is a pointer target, and the drawing of its
/// rectangle. The canvas draws graphics in hierarchy order (children over parents, later siblings over earlier
/// ones), which is also the raycast order reversed. Main thread; <see cref="OnDraw"/> runs in the draw phase.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;
    private bool _raycastTarget = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers on it and its ancestors).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                GameObject.TouchHierarchy();
            }
        }
    }

    public RectTransform RectTransform => _rect ??= GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>Alpha of the colour, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Draws the graphic; <paramref name="context"/> carries the device and the group alpha.</summary>
    public abstract void OnDraw(UIDrawContext context);

    /// <summary>Whether <paramref name="point"/> (canvas units, y up) hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 point) => RectTransform.WorldRect.ContainsInclusive(point);

    protected override void Awake()
    {
        base.Awake();
        UiSystem.EnsureInstalled();
    }
}
