namespace tovask.Engine.Scene;

/// <summary>
/// A component with lifecycle calls, all on the main thread: <see cref="Awake"/> once when its object is first active,
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> once before its first
/// <see cref="Update"/> (in the update phase of the frame it first is active and enabled; the next frame when it was
/// created during that phase), <see cref="Update"/> and <see cref="LateUpdate"/> each frame while active and enabled,
/// <see cref="OnDisable"/> when it stops being so, and <see cref="OnDestroy"/> once when destroyed (only if it was awoken).
/// An exception thrown by one call is logged and does not stop the others.
/// </summary>
public abstract class Behaviour : Component
{
    private CancellationTokenSource? _destroyCts;
    private bool _awoken;
    private bool _live;

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled => _live;

    internal bool IsStarted { get; set; }

    /// <summary>Which per-frame phases the behaviour's class overrides, found when the scene loop began tracking it.</summary>
    internal int ScenePhases { get; set; }

    internal bool IsLive => _live;

    /// <summary>Cancelled when this behaviour or its object is destroyed; pass it to awaits that must end with it.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed)
            {
                return new CancellationToken(true);
            }

            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    /// <summary>
    /// Makes ahead the source of <see cref="DestroyCancellationToken"/> and the room of one registration on it, so that
    /// a behaviour whose waits in play pass the token (one at a time) makes neither at its first wait.
    /// </summary>
    protected void KeepDestroyCancellation()
    {
        if (IsDestroyed)
        {
            return;
        }

        // A registration let go leaves its node to the next one.
        DestroyCancellationToken.UnsafeRegister(static _ => { }, null).Dispose();
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // The per-frame calls are made directly (no delegate per call), so a frame of live behaviours allocates nothing.
    internal void RunStart()
    {
        try
        {
            Start();
        }
        catch (Exception ex)
        {
            SceneLoop.LogFailure(this, nameof(Start), ex);
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            SceneLoop.LogFailure(this, nameof(Update), ex);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception ex)
        {
            SceneLoop.LogFailure(this, nameof(LateUpdate), ex);
        }
    }

    internal void RunPause(bool paused) => SceneLoop.Invoke(this, () => OnApplicationPause(paused), nameof(OnApplicationPause));

    internal void RunFocus(bool focused) => SceneLoop.Invoke(this, () => OnApplicationFocus(focused), nameof(OnApplicationFocus));

    internal void RunQuit() => SceneLoop.Invoke(this, OnApplicationQuit, nameof(OnApplicationQuit));

    internal override void RefreshLifecycle()
    {
        if (IsDestroyed)
        {
            return;
        }

        var active = GameObject.ActiveInHierarchy;
        if (active && !_awoken)
        {
            _awoken = true;
            SceneLoop.Invoke(this, static b => b.Awake(), nameof(Awake));
            if (IsDestroyed)
            {
                return;
            }

            active = GameObject.ActiveInHierarchy;
        }

        var want = active && Enabled;
        if (want && !_live)
        {
            _live = true;
            SceneLoop.NoteLiveChanged();
            GameObject.TouchHierarchy();
            if (!IsStarted)
            {
                SceneLoop.NoteStartPending();
            }

            SceneLoop.Invoke(this, static b => b.OnEnable(), nameof(OnEnable));
        }
        else if (!want && _live)
        {
            _live = false;
            SceneLoop.NoteLiveChanged();
            GameObject.TouchHierarchy();
            SceneLoop.Invoke(this, static b => b.OnDisable(), nameof(OnDisable));
        }
    }

    internal override void RunDisable()
    {
        if (_live)
        {
            _live = false;
            SceneLoop.NoteLiveChanged();
            GameObject.TouchHierarchy();
            SceneLoop.Invoke(this, static b => b.OnDisable(), nameof(OnDisable));
        }
    }

    internal override void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        RunDisable();
        IsDestroyed = true;
        SceneLoop.NoteDestroyed();
        if (_awoken)
        {
            SceneLoop.Invoke(this, static b => b.OnDestroy(), nameof(OnDestroy));
        }

        var cts = _destroyCts;
        if (cts != null)
        {
            try
            {
                cts.Cancel();
            }
            catch (AggregateException ex)
            {
                Log.Exception(ex, "[GameObject] A destroy-token callback of " + this + " failed");
            }
        }
    }
}
