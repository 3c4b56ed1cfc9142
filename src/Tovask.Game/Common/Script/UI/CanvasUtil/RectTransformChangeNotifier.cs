using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Raises <see cref="Changed"/> when its element's rectangle changes size, its parent changes or the canvas it draws
/// on changes. The engine has no change hooks on rectangles, so the notifier compares them once per frame, after the
/// frame's updates; the first look after it is enabled only records them. Main thread.
/// </summary>
public sealed class RectTransformChangeNotifier : Behaviour
{
    private RectTransform? _rect;
    private System.Numerics.Vector2 _size;
    private GameObject? _parent;
    private Canvas? _canvas;
    private bool _recorded;

    public event Action? Changed;

    protected override void OnEnable()
    {
        _recorded = false;
        Check();
    }

    protected override void LateUpdate() => Check();

    /// <summary>Compares the rectangle with the last look and raises <see cref="Changed"/> on a difference.</summary>
    internal void Check()
    {
        _rect ??= GameObject.GetComponent<RectTransform>();
        if (_rect == null)
        {
            return;
        }

        var size = _rect.Size;
        var parent = GameObject.Parent;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        var changed = _recorded && (size != _size || !ReferenceEquals(parent, _parent) || !ReferenceEquals(canvas, _canvas));
        _size = size;
        _parent = parent;
        _canvas = canvas;
        _recorded = true;
        if (changed)
        {
            Changed?.Invoke();
        }
    }
}
