using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// The base of popups. <see cref="ShowUI(IPopupData)"/> opens it with its show animation and input blocked until the
/// animation ends; <see cref="ClosePopup"/> closes it with the hide animation, <see cref="ForceClosePopup"/> at once.
/// When the close has finished it raises <see cref="UIBase.onHide"/>, settles every <see cref="CloseWait"/> and gives
/// itself to its release handle (the popup manager). A closed popup opens again only when its class can set it back
/// to a new one's state (<see cref="CanReopen"/>, <see cref="PrepareReopen"/>): the popup manager keeps such popups of
/// the types a battle opens at every stage. Main thread; lives from its load by the popup manager until its release.
/// </summary>
public class UIPopup : UIBase
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public UITransition? transition;
    public UIHudSettings hudSettings = new();
    protected bool isOpen;

    /// <summary>The popup's type; set by the popup manager when it loads the popup.</summary>
    public UIPopupTypes PopupType;

    private readonly List<TaskCompletionSource<bool>> m_resultSource = new();
    private bool? _pendingCloseResult;
    private CloseOutcome _closeOutcome;
    private CanvasGroupInfo popupCanvasGroup;
    private bool hasPopupCanvasGroup;
#pragma warning restore IDE1006

    private enum CloseOutcome
    {
        None,
        Result,
        Cancelled,
    }

    private bool _closedResult;
    private bool _destroying;
    // The popup's own close wait, made with it rather than by the first close awaited in play.
    private readonly KeptCompletion<bool> _closeWait = new();

    // The handlers given to the transition, made once: the popup listens again at every show and close.
    private readonly Action _onShowComplete;
    private readonly Action _onHideComplete;

    public UIPopup()
    {
        _onShowComplete = OnShowTransitionComplete;
        _onHideComplete = OnHideTransitionComplete;
    }

    /// <summary>The data the popup was opened with.</summary>
    public IPopupData? popupData { get; protected set; }

    public bool IsOpen => isOpen;

    /// <summary>True while the popup's transition is animating.</summary>
    public bool IsTransitioning => transition != null && transition.tweenState != UITransition.TweenState.Stop;

    /// <summary>The canvas group that gates the popup's input, when one was found.</summary>
    public CanvasGroup? InputGate => hasPopupCanvasGroup ? popupCanvasGroup.CanvasGroup : null;

    protected override void Awake()
    {
        transition ??= GetComponent<UITransition>();
        InitCanvasGroup();
    }

    /// <summary>Stores the data and opens the popup.</summary>
    public void ShowUI(IPopupData? data)
    {
        popupData = data;
        ShowUI();
    }

    /// <summary>Opens the popup: draws it, blocks its input and starts the show animation; nothing when already open.</summary>
    public override void ShowUI()
    {
        if (isOpen)
        {
            return;
        }

        _pendingCloseResult = null;
        _closeOutcome = CloseOutcome.None;
        isOpen = true;
        GameObject.GetComponent<UIDynamicCanvasBinder>()?.BindToDynamicOnce();
        base.ShowUI();
        SetCanvasGroupInteractable(false);
        if (transition != null)
        {
            transition.onShowComplete.Remove(_onShowComplete);
            transition.onShowComplete.Add(_onShowComplete);
            transition.OnWindowAdded();
            if (isOpen && transition.IsTransitioning)
            {
                SetCanvasGroupInteractable(false);
            }
        }
        else
        {
            OnShowTransitionComplete();
        }

        if (UIManager.HasInstance)
        {
            UIManager.Instance?.UpdateGlobalHudState(this);
        }
    }

    /// <summary>Closes the popup with its hide animation; the close waits get <paramref name="result"/>. Ignored
    /// while closed or animating.</summary>
    public void ClosePopup(bool result = true)
    {
        if (!isOpen || IsTransitioning)
        {
            return;
        }

        _pendingCloseResult = result;
        HideUI();
    }

    /// <summary>Starts the close; a close without a result (a direct call) cancels the close waits.</summary>
    public override void HideUI()
    {
        if (!isOpen)
        {
            return;
        }

        isOpen = false;
        SetCanvasGroupInteractable(false);
        if (transition == null)
        {
            OnHideTransitionComplete();
            return;
        }

        transition.onHideComplete.Remove(_onHideComplete);
        transition.onHideComplete.Add(_onHideComplete);
        transition.OnWindowRemove();
    }

    /// <summary>Closes the popup at once, without animation; the close waits get <paramref name="result"/>.</summary>
    public void ForceClosePopup(bool result = false)
    {
        if (!isOpen && !IsTransitioning)
        {
            return;
        }

        isOpen = false;
        _pendingCloseResult = result;
        SetCanvasGroupInteractable(false);
        StopTransitionForImmediateAction();
        Raise(onHide);
        RefreshHud();
        CompleteCloseWait();
        DestroyUI();
    }

    /// <summary>Destroys the popup at once: the close waits are cancelled, <see cref="UIBase.onHide"/> is not raised.</summary>
    public void DestroyPopupImmediately()
    {
        _destroying = true;
        isOpen = false;
        SetCanvasGroupInteractable(false);
        StopTransitionForImmediateAction();
        CancelCloseWait();
        DestroyUI();
    }

    /// <summary>A wait for the close: it completes with the close's result, or is cancelled when the popup is hidden
    /// without a result or destroyed at once. Every wait asked for is settled; one asked for after the close is
    /// settled at once with that close's outcome.</summary>
    public Task<bool> CloseWait()
    {
        switch (_closeOutcome)
        {
            case CloseOutcome.Result:
                return Task.FromResult(_closedResult);
            case CloseOutcome.Cancelled:
                return Task.FromCanceled<bool>(new CancellationToken(true));
        }

        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_resultSource.Add(source);
        return source.Task;
    }

    /// <summary><see cref="CloseWait"/> with the popup's own kept wait (a second wait of the same show takes a
    /// completion source): await it once. It is settled after the completion sources of the same close.</summary>
    public ValueTask<bool> CloseWaitAsync()
    {
        switch (_closeOutcome)
        {
            case CloseOutcome.Result:
                return new ValueTask<bool>(_closedResult);
            case CloseOutcome.Cancelled:
                return ValueTask.FromCanceled<bool>(new CancellationToken(true));
        }

        if (_closeWait.InUse)
        {
            return new ValueTask<bool>(CloseWait());
        }

        return _closeWait.Begin();
    }

    /// <summary>True for a popup that <see cref="PrepareReopen"/> sets back to a new one's state, so that a closed one
    /// may be kept and opened again (never one destroyed at once).</summary>
    public bool CanReopen => !_destroying && SetsBackLikeNew;

    /// <summary>True when <see cref="PrepareReopen"/> sets the popup back to a new one's state: the bare popup, and
    /// the classes that say so.</summary>
    protected virtual bool SetsBackLikeNew => GetType() == typeof(UIPopup);

    /// <summary>Sets a closed popup back to the state of a new one of its look, before it is activated and opened
    /// again. Overrides call the base.</summary>
    public virtual void PrepareReopen()
    {
        popupData = null;
        _pendingCloseResult = null;
        _closeOutcome = CloseOutcome.None;
        _closedResult = false;
    }

    /// <summary>Target of the popup's close buttons: asks <see cref="OnBackRequestAsync"/> and closes on yes.</summary>
    public void OnClickCloseBtn() => OnClickCloseBtnAsync().Forget();

    /// <summary>The popup's answer to the back key or its close button: true lets it close.</summary>
    public virtual Task<bool> OnBackRequestAsync() => Task.FromResult(true);

    /// <summary>Gives the popup to its release handle, or destroys its object without one.</summary>
    public virtual void DestroyUI()
    {
        if (m_ReleaseHandle != null)
        {
            m_ReleaseHandle.Release(this);
        }
        else if (!GameObject.IsDestroyed)
        {
            Engine.Scene.GameObject.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // A popup destroyed with its scene before it closed leaves no caller waiting.
        CancelCloseWait();
        base.OnDestroy();
    }

    private async Task OnClickCloseBtnAsync()
    {
        if (!isOpen || IsTransitioning)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        if (await OnBackRequestAsync())
        {
            ClosePopup(true);
        }
    }

    private void OnShowTransitionComplete()
    {
        transition?.onShowComplete.Remove(_onShowComplete);
        if (isOpen)
        {
            SetCanvasGroupInteractable(true);
            OnOpened();
        }
    }

    /// <summary>Runs once the popup has opened and takes input (its buttons can be drawn in their own states now).</summary>
    protected virtual void OnOpened()
    {
    }

    private void OnHideTransitionComplete()
    {
        transition?.onHideComplete.Remove(_onHideComplete);
        Raise(onHide);
        RefreshHud();
        CompleteCloseWait();
        DestroyUI();
    }

    private void StopTransitionForImmediateAction()
    {
        if (transition == null)
        {
            return;
        }

        transition.onShowComplete.Remove(_onShowComplete);
        transition.onHideComplete.Remove(_onHideComplete);
        transition.ForceStopTransition();
    }

    private void CompleteCloseWait()
    {
        if (_pendingCloseResult is { } result)
        {
            _closeOutcome = CloseOutcome.Result;
            _closedResult = result;
            foreach (var source in TakeWaits())
            {
                source.TrySetResult(result);
            }

            _closeWait.TrySetResult(result);
        }
        else
        {
            CancelCloseWait();
        }

        _pendingCloseResult = null;
    }

    private void CancelCloseWait()
    {
        if (_closeOutcome == CloseOutcome.None)
        {
            _closeOutcome = CloseOutcome.Cancelled;
        }

        foreach (var source in TakeWaits())
        {
            source.TrySetCanceled();
        }

        _closeWait.TrySetCanceled();
        _pendingCloseResult = null;
    }

    private TaskCompletionSource<bool>[] TakeWaits()
    {
        var waits = m_resultSource.ToArray();
        m_resultSource.Clear();
        return waits;
    }

    private static void RefreshHud()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance?.RefreshGlobalHudState();
        }
    }

    private void InitCanvasGroup()
    {
        var group = transition?.TargetCanvasGroup ?? FindTopCanvasGroup();
        if (group != null)
        {
            popupCanvasGroup = new CanvasGroupInfo(group, group.Interactable, group.BlocksRaycasts);
            hasPopupCanvasGroup = true;
        }
    }

    /// <summary>The canvas group nearest the popup's own object in its subtree (inactive ones included); on equal
    /// depth the first in hierarchy order.</summary>
    private CanvasGroup? FindTopCanvasGroup()
    {
        CanvasGroup? best = null;
        var bestDepth = int.MaxValue;
        foreach (var group in GameObject.GetComponentsInChildren<CanvasGroup>(includeInactive: true))
        {
            var depth = GetDepthFromPopupRoot(group.GameObject);
            if (depth >= 0 && depth < bestDepth)
            {
                best = group;
                bestDepth = depth;
            }
        }

        return best;
    }

    private int GetDepthFromPopupRoot(Engine.Scene.GameObject target)
    {
        var depth = 0;
        for (var current = target; current != null; current = current.Parent)
        {
            if (ReferenceEquals(current, GameObject))
            {
                return depth;
            }

            depth++;
        }

        return -1;
    }

    private void SetCanvasGroupInteractable(bool interactable)
    {
        if (!hasPopupCanvasGroup)
        {
            return;
        }

        var group = popupCanvasGroup.CanvasGroup;
        group.Interactable = interactable && popupCanvasGroup.Interactable;
        group.BlocksRaycasts = interactable && popupCanvasGroup.BlocksRaycasts;
    }
}
