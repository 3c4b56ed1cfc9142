/*
 * Scales a target with a 0.2-second tween each time the component is enabled; disabling kills the
 * tween and sets the scale back to one, so an interrupted pop leaves no odd size behind.
 */
using System.Numerics;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Motion;
using tovask.Engine.Scene;
using tovask.Engine.Theme;
using tovask.Engine.UI;
using tovask.Engine.UI.Text;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>Pops its target in (a short scale from 0.94 with an overshoot) every time it is switched on. Main thread.</summary>
public class PopIn : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RectTransform? Target;
    private Tween? _pop;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        // The tween's callback captures this local, so a running pop keeps scaling the target it
        // started with even if the field is reassigned.
        var target = Target;
        if (target == null)
        {
            return;
        }

        _pop?.Kill();
        _pop = Tweens.Float(0.94f, 1f, 0.2f, s => target.LocalScale = new Vector2(s, s)).SetEase(Ease.OutBack).SetUnscaled();
    }

    protected override void OnDisable()
    {
        _pop?.Kill();
        _pop = null;
        if (Target != null)
        {
            Target.LocalScale = Vector2.One;
        }
    }
}
