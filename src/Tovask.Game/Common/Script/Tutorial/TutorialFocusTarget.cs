using System.Numerics;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask.Tutorial;

/// <summary>
/// Marks a screen element a tutorial step may point at, by <see cref="Key"/>. It registers with the scene's tutorial
/// screen while enabled (waiting for one to exist when enabled first), is ready whenever enabled when
/// <see cref="IsAutoReady"/> (else its owning screen says when), and tells where the frame goes: the point of its
/// rectangle named by <see cref="focusAnchor"/> moved by <see cref="anchorPos"/>, with the size <see cref="sizeDelta"/>
/// or, left at (0, 0), the element's size plus 10 each way. Main thread; lives with its element.
/// </summary>
public class TutorialFocusTarget : Behaviour
{
#pragma warning disable IDE1006 // Field names as the layout sets them.
    public string Key = string.Empty;
    public Action? touchEvent;
    public FocusAnchor focusAnchor = FocusAnchor.MiddleCenter;
    public Vector2 anchorPos;
    public Vector2 sizeDelta;
    public bool IsAutoReady = true;
    public GameObject? componentTarget;
    public BaseDragUI? dragComponent;
    public IDropArea? dropComponent;
#pragma warning restore IDE1006

    private bool _ready;
    private CancellationTokenSource? _registerTask;
    private TutorialScreen? _registeredScreen;
    private RectTransform? _runtimeRectTransform;

    /// <summary>The rectangle bound at run time when there is one, else the element's own.</summary>
    public RectTransform? rectTransform => _runtimeRectTransform ?? SelfRectTransform;

    public RectTransform? SelfRectTransform => GameObject.GetComponent<RectTransform>();

    public GameObject ComponentTarget => componentTarget ?? GameObject;

    public bool IsReady() => _ready;

    public void SetReady(bool ready) => _ready = ready;

    public void Init()
    {
    }

    /// <summary>True when the element is there to be framed: active in the hierarchy with a rectangle of some size.</summary>
    public bool InitUI()
    {
        if (IsDestroyed || GameObject.IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return false;
        }

        var rect = rectTransform;
        if (rect == null || rect.IsDestroyed)
        {
            return false;
        }

        var size = rect.WorldRect;
        return size.Width != 0 && size.Height != 0;
    }

    /// <summary>Fires the element's own action, then reports success.</summary>
    public void TouchAction(Action<bool>? callBack)
    {
        touchEvent?.Invoke();
        callBack?.Invoke(true);
    }

    /// <summary>Binds a rectangle and components chosen at run time (a placement's source or target cell).</summary>
    public void BindRuntime(RectTransform? focusRect, BaseDragUI? drag, IDropArea? drop)
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }

        _runtimeRectTransform = focusRect;
        dragComponent = drag;
        dropComponent = drop;
        _ready = focusRect != null;
    }

    public void UnbindRuntime()
    {
        _ready = false;
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }

        _runtimeRectTransform = null;
        RefreshComponents();
    }

    public void RefreshComponents()
    {
        var target = ComponentTarget;
        dragComponent = target.IsDestroyed ? null : target.GetComponent<BaseDragUI>();
        dropComponent = target.IsDestroyed ? null : FindDropArea(target);
    }

    public static Vector2 GetAnchorNormalizedPosition(FocusAnchor anchor) => anchor switch
    {
        FocusAnchor.TopLeft => new Vector2(0, 1),
        FocusAnchor.TopCenter => new Vector2(0.5f, 1),
        FocusAnchor.TopRight => new Vector2(1, 1),
        FocusAnchor.MiddleLeft => new Vector2(0, 0.5f),
        FocusAnchor.MiddleCenter => new Vector2(0.5f, 0.5f),
        FocusAnchor.MiddleRight => new Vector2(1, 0.5f),
        FocusAnchor.BottomLeft => new Vector2(0, 0),
        FocusAnchor.BottomCenter => new Vector2(0.5f, 0),
        FocusAnchor.BottomRight => new Vector2(1, 0),
        _ => new Vector2(0.5f, 0.5f),
    };

    /// <summary>The frame's point in canvas space: the anchor's point of the rectangle plus the offset, in its units.</summary>
    public Vector2 GetFocusWorldPosition()
    {
        var rect = rectTransform;
        if (rect == null)
        {
            return Vector2.Zero;
        }

        var local = rect.LocalRect;
        var n = GetAnchorNormalizedPosition(focusAnchor);
        var point = new Vector2(local.X + (local.Width * Math.Clamp(n.X, 0, 1)) + anchorPos.X, local.Y + (local.Height * Math.Clamp(n.Y, 0, 1)) + anchorPos.Y);
        return rect.LocalToWorld(point);
    }

    /// <summary>The frame size in the element's units: <see cref="sizeDelta"/>, or the element's size plus 10 each way.</summary>
    public Vector2 GetSizeDelta()
    {
        if (sizeDelta.LengthSquared() >= 1e-10f)
        {
            return sizeDelta;
        }

        var local = rectTransform?.LocalRect ?? default;
        return new Vector2(local.Width + 10, local.Height + 10);
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshComponents();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsAutoReady)
        {
            _ready = true;
        }

        if (TutorialScreen.HasInstance && TutorialScreen.Instance is { } screen)
        {
            Register(screen);
            return;
        }

        _registerTask?.Cancel();
        _registerTask = new CancellationTokenSource();
        WaitAndRegisterAsync(_registerTask.Token).Forget();
    }

    protected override void OnDisable()
    {
        _registerTask?.Cancel();
        _registerTask = null;
        var screen = _registeredScreen ?? (TutorialScreen.HasInstance ? TutorialScreen.Instance : null);
        screen?.RemoveFocus(this);
        _registeredScreen = null;
        _ready = false;
        base.OnDisable();
    }

    private async Task WaitAndRegisterAsync(CancellationToken token)
    {
        try
        {
            await GameTask.WaitUntil(() => !IsActiveAndEnabled || TutorialScreen.HasInstance, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (IsActiveAndEnabled && TutorialScreen.HasInstance && TutorialScreen.Instance is { } screen)
        {
            Register(screen);
        }
    }

    private void Register(TutorialScreen screen)
    {
        _registeredScreen = screen;
        screen.AddFocus(this);
    }

    private static IDropArea? FindDropArea(GameObject target)
    {
        foreach (var component in target.Components)
        {
            if (component is IDropArea area && !component.IsDestroyed)
            {
                return area;
            }
        }

        return null;
    }
}
