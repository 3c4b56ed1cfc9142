using System.Numerics;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Breathes its object's scale around one by <see cref="amount"/>, once every <see cref="period"/> seconds of real
/// time, so it keeps moving while the game's time stands still. Scale never changes layout. Main thread.
/// </summary>
public sealed class UIPulse : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public float amount = 0.06f;
    public float period = 1f;
#pragma warning restore IDE1006

    private RectTransform? _rect;
    private float _time;

    protected override void OnEnable()
    {
        _rect ??= GetComponent<RectTransform>();
        _time = 0f;
    }

    protected override void OnDisable()
    {
        if (_rect != null)
        {
            _rect.LocalScale = Vector2.One;
        }
    }

    protected override void Update()
    {
        if (_rect == null || period <= 0f)
        {
            return;
        }

        _time = (_time + GameTime.UnscaledDeltaTime) % period;
        var s = 1f + (amount * MathF.Sin(_time / period * MathF.Tau));
        _rect.LocalScale = new Vector2(s, s);
    }
}
