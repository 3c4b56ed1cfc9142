using System.Numerics;
using tovask.Audio;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tutorial;

/// <summary>
/// A guide frame over a focus target. Fitted to the target and following it every frame while <see cref="updateRect"/>
/// is set; shows the overlay variant the step names (focus overlays by the row's "focusType", target overlays by its
/// "targetType"); a tap on it goes to the tutorial screen, unless a step's set-up is still running. Main thread.
/// </summary>
public class TutorialFocus : Behaviour
{
#pragma warning disable IDE1006 // Field names as the layout sets them.
    public bool updateRect = true;
    public TutorialFocusTarget? mTarget;
    public Vector2 mOffset;
    public Dictionary<int, GameObject> focusObjs = new();
    public Dictionary<int, GameObject> targetObjs = new();
#pragma warning restore IDE1006

    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();

    public virtual void Show(TutorialFocusTarget? target)
    {
        GameObject.SetActive(true);
        mTarget = target;
        _UpdateRect();
    }

    public virtual void ApplyGuideData(GuideData? guideData)
    {
        foreach (var (variant, overlay) in focusObjs)
        {
            overlay.SetActive(guideData != null && variant == guideData.focusType);
        }

        foreach (var (variant, overlay) in targetObjs)
        {
            overlay.SetActive(guideData != null && variant == guideData.targetType);
        }
    }

    public virtual void Hide()
    {
        foreach (var overlay in focusObjs.Values)
        {
            overlay.SetActive(false);
        }

        foreach (var overlay in targetObjs.Values)
        {
            overlay.SetActive(false);
        }

        mTarget = null;
        GameObject.SetActive(false);
    }

    /// <summary>Fits the frame to the target: its pivot and anchors on the target's focus point, its size the target's
    /// frame size (in the target's units), and remembers the offset it follows with.</summary>
    public virtual void _UpdateRect()
    {
        var rect = Rect;
        var target = mTarget;
        var targetRect = target?.rectTransform;
        if (!updateRect || rect == null || target == null || targetRect == null)
        {
            return;
        }

        var n = (int)target.focusAnchor is >= 0 and <= 8 ? TutorialFocusTarget.GetAnchorNormalizedPosition(target.focusAnchor) : Vector2.Zero;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = n;
        var parentScale = rect.ParentRect?.WorldScale ?? Vector2.One;
        var scale = targetRect.WorldScale;
        var size = target.GetSizeDelta();
        rect.SizeDelta = new Vector2(parentScale.X == 0 ? 0 : size.X * scale.X / parentScale.X, parentScale.Y == 0 ? 0 : size.Y * scale.Y / parentScale.Y);
        var focus = target.GetFocusWorldPosition();
        rect.Position = focus;
        mOffset = rect.Position - focus;
    }

    /// <summary>The frame's rectangle on the canvas, for the dimming around it.</summary>
    public Engine.Rect? FramedRect => GameObject.ActiveInHierarchy && Rect is { } rect ? rect.WorldRect : null;

    public virtual void OnClickFocus()
    {
        if (!TutorialScreen.HasInstance || TutorialScreen.Instance is not { IsOnTutorial: true } screen || screen.IsStartedApply)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        screen.RequestFocusAction(mTarget);
    }

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.GetComponent<Engine.UI.Widgets.Button>() is { } button)
        {
            button.Clicked += OnClickFocus;
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Follow();
    }

    /// <summary>Keeps a fitted frame on its target: fitted again every frame, so a target that still moves or grows
    /// (a popup opening) stays framed.</summary>
    protected virtual void Follow()
    {
        if (updateRect && mTarget != null && !mTarget.IsDestroyed && mTarget.rectTransform != null)
        {
            _UpdateRect();
        }
    }
}
