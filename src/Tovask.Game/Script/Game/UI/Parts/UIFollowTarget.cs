using System.Numerics;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Keeps a screen-space element over a world object: every frame the target's position goes through the game
/// camera to a viewport point, and the element is anchored at that point of its parent rectangle. The contents show
/// only while the target is in view (strictly inside the viewport, and in front of a perspective camera). Disabled
/// while it has no target. Main thread.
/// </summary>
public class UIFollowTarget : Behaviour
{
#pragma warning disable IDE1006 // Field names as the widget's documentation names them.
    public bool lockWorldX;
    private float _lockedWorldX;
    public SceneTransform? target;
    public ITouchCamera? gameCamera;
    public bool gameCameraIsOrthographic = true;
    public GameObject? contents;
    public bool disableIfInvisible = true;
    protected bool mIsVisible;
#pragma warning restore IDE1006

    /// <summary>The camera the followers of a scene use when none is set on them.</summary>
    public static ITouchCamera? DefaultCamera { get; set; }

    public bool IsTargetVisible => mIsVisible;

    protected override void Start()
    {
        if (target == null)
        {
            Enabled = false;
            return;
        }

        _lockedWorldX = target.Position.X;
        gameCamera ??= DefaultCamera;
        SetVisible(false);
    }

    public void SetTarget(SceneTransform? t)
    {
        target = t;
        if (t != null)
        {
            _lockedWorldX = t.Position.X;
            gameCamera ??= DefaultCamera;
        }

        SetVisible(false);
        Enabled = t != null;
    }

    public void SetVisible(bool visible)
    {
        mIsVisible = visible;
        contents?.SetActive(visible);
    }

    /// <summary>Hook for derived followers, after each frame's placement.</summary>
    protected virtual void OnUpdate(bool isVisible)
    {
    }

    protected override void LateUpdate()
    {
        if (gameCamera == null || target == null)
        {
            return;
        }

        var world = target.Position;
        if (lockWorldX)
        {
            world.X = _lockedWorldX;
        }

        var viewport = gameCamera.WorldToViewportPoint(world);
        var visible = (gameCameraIsOrthographic || viewport.Z > 0f)
            && (!disableIfInvisible || (viewport.X > 0f && viewport.X < 1f && viewport.Y > 0f && viewport.Y < 1f));
        if (visible != mIsVisible)
        {
            SetVisible(visible);
        }

        if (visible && GameObject.GetComponent<RectTransform>() is { } rt)
        {
            var anchor = new Vector2(viewport.X, viewport.Y);
            rt.AnchorMin = anchor;
            rt.AnchorMax = anchor;
            rt.AnchoredPosition = Vector2.Zero;
        }

        OnUpdate(visible);
    }
}
