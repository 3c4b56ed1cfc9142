using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// The base of every piece of interface: screens, popups, HUD bars and widgets. Shows and hides its object, redraws
/// at once (<see cref="Refresh"/>) or once on the next frame however often it is marked (<see cref="SetDirty"/>),
/// switches its event subscriptions with its active state (<see cref="SetSubscribe"/>), raises its show, hide and
/// destroy listeners and hands itself to its release handle instead of destroying itself. Subclasses draw in
/// <see cref="_DrawContents"/>. Main thread; lives as long as its scene object.
/// </summary>
public class UIBase : Behaviour, IUIElement
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    protected IUIReleaseHandle? m_ReleaseHandle;

    /// <summary>Raised at the end of <see cref="ShowUI"/>.</summary>
    public readonly List<Action<UIBase>> onShow;

    /// <summary>Raised when the element is hidden (for popups: when the close has finished).</summary>
    public readonly List<Action<UIBase>> onHide;

    /// <summary>Raised when the element is destroyed.</summary>
    public readonly List<Action<UIBase>> onDestory;

    protected bool mDirty;

    /// <summary>The deferred redraw waiting for the next frame, by its number, or null. Each one asked for takes a
    /// number, and a redraw whose number is no longer the pending one (stopped, or asked for again) ends without
    /// drawing.</summary>
    protected int? mDirtyTask;
    protected bool mSubscribe;
#pragma warning restore IDE1006

    private int _dirtyRun;
    private Action<LocalizationEvent>? _onLanguage; // the language listener, made once

    public UIBase()
    {
        onShow = new List<Action<UIBase>>();
        onHide = new List<Action<UIBase>>();
        onDestory = new List<Action<UIBase>>();
    }

    /// <summary>The element's own active flag (not its parents').</summary>
    public virtual bool IsVisible => GameObject != null && !GameObject.IsDestroyed && GameObject.ActiveSelf;

    /// <summary>The element's layout rectangle, or none.</summary>
    public RectTransform? rectTransform => GameObject?.GetComponent<RectTransform>();

    /// <summary>Whether the element currently holds its subscriptions.</summary>
    public bool IsSubscribed => mSubscribe;

    /// <summary>Stores who disposes of this instance.</summary>
    public void Initialize(IUIReleaseHandle? releaseHandle) => m_ReleaseHandle = releaseHandle;

    /// <summary>Switches the element's event subscriptions; true only when the state really changes. Subscribing an
    /// element that is not active in the hierarchy is refused. Overrides call the base first and act only on true.</summary>
    public virtual bool SetSubscribe(bool subscribe)
    {
        if (subscribe && !GameObject.ActiveInHierarchy)
        {
            return false;
        }

        if (subscribe == mSubscribe)
        {
            return false;
        }

        mSubscribe = subscribe;
        if (FollowsLanguage)
        {
            if (subscribe)
            {
                tovask.Engine.Events.EventBus.Listen(_onLanguage ??= OnLanguageSwitched);
            }
            else
            {
                tovask.Engine.Events.EventBus.Unsubscribe(_onLanguage ??= OnLanguageSwitched);
            }
        }

        return true;
    }

    /// <summary>True for an element that draws texts from the text tables: while subscribed it is drawn again (on the
    /// next frame) after a language switch.</summary>
    protected virtual bool FollowsLanguage => false;

    private void OnLanguageSwitched(LocalizationEvent e)
    {
        if (e.EventType == LocalizationEventTypes.ChangeLanguage)
        {
            SetDirty();
        }
    }

    /// <summary>A tooltip or another small overlay that is no popup: while it shows, the back key closes it first.</summary>
    protected virtual bool ClosesOnBack => false;

    protected override void OnEnable()
    {
        SetSubscribe(true);
        if (ClosesOnBack)
        {
            UIManager.SetBackDismissible(this, true);
        }

        if (mDirty)
        {
            _StartDirty();
        }
    }

    protected override void OnDisable()
    {
        if (ClosesOnBack)
        {
            UIManager.SetBackDismissible(this, false);
        }

        SetSubscribe(false);
        _StopDirty();
    }

    protected override void OnDestroy()
    {
        SetSubscribe(false);
        _StopDirty();
        Raise(onDestory);
    }

    /// <summary>Activates the object, redraws and raises <see cref="onShow"/>.</summary>
    public virtual void ShowUI()
    {
        GameObject.SetActive(true);
        Refresh();
        Raise(onShow);
    }

    /// <summary>Deactivates the object and raises <see cref="onHide"/>.</summary>
    public virtual void HideUI()
    {
        GameObject.SetActive(false);
        Raise(onHide);
    }

    /// <summary>Redraws at once when visible and drops a pending deferred redraw; nothing otherwise.</summary>
    public virtual void Refresh()
    {
        if (!IsVisible)
        {
            return;
        }

        _DrawContents();
        _StopDirty();
    }

    /// <summary>Asks for one redraw on the next frame; any number of calls within a frame give one redraw. Nothing
    /// while the element is not active in the hierarchy.</summary>
    public virtual void SetDirty()
    {
        if (mDirtyTask == null && GameObject.ActiveInHierarchy)
        {
            _StartDirty();
        }
    }

    /// <summary>Draws the element's content; the base draws nothing.</summary>
    protected virtual void _DrawContents()
    {
    }

    protected void _StartDirty()
    {
        _StopDirty();
        mDirty = true;
        mDirtyTask = ++_dirtyRun;
        DirtyWait.Start(this, _dirtyRun);
    }

    protected void _StopDirty()
    {
        // A stopped run's wait still ends, and finds its run no longer the pending one.
        mDirtyTask = null;
        mDirty = false;
    }

    /// <summary>The redraw of run <paramref name="run"/>, resumed after the next frame's wait.</summary>
    private void _Dirty(int run)
    {
        if (mDirtyTask != run)
        {
            return;
        }

        mDirtyTask = null;
        mDirty = false;
        _DrawContents();
    }

    /// <summary>
    /// One deferred redraw's wait for the next frame: its continuation is handed to the wait as an awaiting routine's
    /// would be, so the redraw runs exactly where an awaited next frame resumes, and the waits are kept for later
    /// redraws (no routine, task or cancellation per redraw). A failing redraw is logged. Main thread.
    /// </summary>
    private sealed class DirtyWait
    {
        private static readonly Stack<DirtyWait> Free = new();
        private readonly Action _resume;
        private FrameWait.Awaiter _awaiter;
        private UIBase? _owner;
        private int _run;

        private DirtyWait() => _resume = Resume;

        public static void Start(UIBase owner, int run)
        {
            // The kept waiters belong to the main loop (a redraw asked for elsewhere takes a waiter of its own).
            var wait = GameTask.IsMainThread && Free.Count > 0 ? Free.Pop() : new DirtyWait();
            wait._owner = owner;
            wait._run = run;
            wait._awaiter = GameTask.NextFrame().GetAwaiter();
            wait._awaiter.UnsafeOnCompleted(wait._resume);
        }

        private void Resume()
        {
            var owner = _owner!;
            var run = _run;
            var awaiter = _awaiter;
            _owner = null;
            _awaiter = default;
            if (GameTask.IsMainThread)
            {
                Free.Push(this);
            }

            try
            {
                awaiter.GetResult();
                owner._Dirty(run);
            }
            catch (OperationCanceledException)
            {
                // The main loop's waits were all cancelled (the end of a play session): no redraw.
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[UIBase] A redraw of " + owner.Name + " failed.");
            }
        }
    }

    /// <summary>Calls every listener of <paramref name="listeners"/> with this element; a failing listener is logged
    /// and the others still run.</summary>
    protected void Raise(List<Action<UIBase>> listeners)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[UIBase] A listener of " + Name + " failed.");
            }
        }
    }
}
