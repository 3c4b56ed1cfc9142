using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;

namespace tovask.Tutorial;

/// <summary>
/// The full-screen touch blocker of a waiting tutorial step: in <see cref="TutorialWaitInputMode.BlockAll"/> it catches
/// every touch, in <see cref="TutorialWaitInputMode.AllowTargetOnly"/> every touch outside the allowed rectangle (all of
/// them when that rectangle is gone or inactive), in <see cref="TutorialWaitInputMode.AllowAll"/> none (it is hidden).
/// It also hides the drop areas behind it from a drag. Main thread.
/// </summary>
public class TutorialInputBlocker : Behaviour, IRaycastFilter, IDropAreaBlocker
{
#pragma warning disable IDE1006 // Field names as the layout sets them.
    public Image? blockerImage;
#pragma warning restore IDE1006

    private TutorialWaitInputMode _mode = TutorialWaitInputMode.BlockAll;
    private RectTransform? _allowedTarget;

    public TutorialWaitInputMode Mode => _mode;

    public bool IsBlocking => GameObject.ActiveInHierarchy;

    public void Apply(TutorialWaitInputMode mode, RectTransform? allowedTarget)
    {
        _mode = mode;
        _allowedTarget = allowedTarget;
        GameObject.SetActive(mode != TutorialWaitInputMode.AllowAll);
    }

    public void BlockAll() => Apply(TutorialWaitInputMode.BlockAll, null);

    public void Hide()
    {
        _allowedTarget = null;
        GameObject.SetActive(false);
    }

    public bool IsRaycastLocationValid(Vector2 point) => _mode switch
    {
        TutorialWaitInputMode.AllowAll => false,
        TutorialWaitInputMode.AllowTargetOnly => _allowedTarget == null || _allowedTarget.IsDestroyed || !_allowedTarget.GameObject.ActiveInHierarchy
            || !_allowedTarget.WorldRect.ContainsInclusive(point),
        _ => true,
    };

    protected override void Awake()
    {
        base.Awake();
        blockerImage ??= GameObject.GetComponent<Image>();
        if (blockerImage != null)
        {
            blockerImage.RaycastTarget = true;
        }
    }
}
