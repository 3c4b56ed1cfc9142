/*
 * Plays a toast's life as one tween sequence each time the object is enabled: 0.18 s in, 1.2 s of
 * rest, 0.3 s out. The sequence's completion deactivates the object, so enabling it again replays
 * the toast, and both enabling and disabling kill a sequence still held in _run.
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

/// <summary>A toast that pops in when it is switched on, stays a moment and fades out, then switches itself off.
/// Main thread.</summary>
public class ToastFade : Behaviour
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public CanvasGroup? Group;
    private Sequence? _run;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        _run?.Kill();
        var rt = GameObject.GetComponent<RectTransform>();
        if (Group != null)
        {
            Group.Alpha = 0;
        }

        _run = Tweens.Sequence();
        _run.Append(Tweens.Float(0, 1, 0.18f, a =>
        {
            if (Group != null)
            {
                Group.Alpha = a;
            }

            if (rt != null)
            {
                // The scale follows the fade from 0.9 at a = 0 to 1.0 at a = 1; OutBack briefly
                // overshoots 1 before settling.
                rt.LocalScale = new Vector2(0.9f + (0.1f * a), 0.9f + (0.1f * a));
            }
        }).SetEase(Ease.OutBack));
        _run.AppendInterval(1.2f);
        _run.Append(Tweens.Float(1, 0, 0.3f, a =>
        {
            if (Group != null)
            {
                Group.Alpha = a;
            }
        }));
        _run.OnComplete(() => GameObject.SetActive(false));
        _run.SetUnscaled();
    }

    protected override void OnDisable()
    {
        _run?.Kill();
        _run = null;
    }
}
