using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.UI;

namespace tovask;

/// <summary>
/// Opens and closes popups. Every request goes into one queue, and one loop that runs for the manager's life builds
/// the queued popups strictly one after another: it loads the popup ("UIPopup_{0}") or brings an open popup of the
/// same type and data to the front, puts it on top with the shared backboard directly below it, shows it and
/// completes the requester's awaitable. While requests wait or are built it holds the interface's input blocker
/// under <see cref="BlockerKey"/>. A type without a template opens a bare popup that waits for its answer from code
/// (<see cref="StandInForMissingTemplates"/>; the headless host and tests answer it through <see cref="OnPopupOpened"/>).
/// The popups a battle opens at every stage (<see cref="KeptClosedTypes"/>) are not destroyed when they close: one of
/// each type is kept closed and inactive and opens again for the next request, set back to a new one's state by
/// <see cref="UIPopup.PrepareReopen"/> (a popup whose class cannot do that is destroyed as any other).
/// Main thread; owned by the UI manager.
/// </summary>
public partial class UIPopupManager : IUIReleaseHandle
{
    public const string BACKBOARD_NAME = "Backboard";

    /// <summary>The blocker key held while popups are queued or built.</summary>
    public const string BlockerKey = "PopupManager";

    private readonly GameObject? _popupParent;
    private readonly Action<string>? _enableBlocker;
    private readonly Action<string>? _disableBlocker;
    private readonly GameObject? _backboard;
    private int _overlays;
    private readonly List<UIPopup> _activePopupList = new();
    private readonly Queue<UIPopupRequest> _requestQueue = new();
    private Func<bool>? _hasRequest; // the spawn loop's wait condition, made once
    private readonly List<TaskCompletionSource<UIPopup?>> _inProgress = new();
    private CancellationTokenSource? _spawnLoopTokenSource;
    private bool _blocked;
    private int _spawnedPopupCount;

    // Made once: the close listener every popup gets, and each type's asset key and object name.
    private Action<UIBase>? _removePopup;
    private readonly Dictionary<UIPopupTypes, (string Key, string Name)> _popupNames = new();

    // The closed popups kept for their type's next request, and the kept waits of requests free for the next.
    private readonly Dictionary<UIPopupTypes, UIPopup> _keptClosed = new();
    private readonly Stack<KeptCompletion<UIPopup?>> _freeWaits = new();
    private Action<KeptCompletion<UIPopup?>>? _freeWait;
    private KeptCompletion<UIPopup?>? _buildingWait;

    /// <summary>The popups a battle opens again at every stage: the start banner, the perk-card offer and the shop.</summary>
    public static readonly IReadOnlyCollection<UIPopupTypes> KeptClosedTypes = new HashSet<UIPopupTypes>
    {
        UIPopupTypes.BattleStart_Popup, UIPopupTypes.BattleStart_EndlessPopup, UIPopupTypes.BattleCardPopup, UIPopupTypes.StageShopPopup,
    };

    public UIPopupManager(GameObject? popupParent = null, Action<string>? enableBlocker = null, Action<string>? disableBlocker = null)
    {
        _popupParent = popupParent;
        _enableBlocker = enableBlocker;
        _disableBlocker = disableBlocker;
        _backboard = popupParent?.Children.FirstOrDefault(c => c.Name == BACKBOARD_NAME);
        SetPopupLayerActive(false);
        _spawnLoopTokenSource = new CancellationTokenSource();
        RunSpawnLoop(_spawnLoopTokenSource.Token).Forget();
    }

    /// <summary>When set (the default), a popup type without a template opens as a bare popup that draws nothing and
    /// waits to be answered from code; when cleared, such a request fails like any failed load.</summary>
    public static bool StandInForMissingTemplates { get; set; } = true;

    /// <summary>Raised when a popup has been opened.</summary>
    public event Action<UIPopup>? OnPopupOpened;

    /// <summary>The listed popups, oldest first; the last is the top popup.</summary>
    public IReadOnlyList<UIPopup> ActivePopups => _activePopupList;

    /// <summary>True while a popup is listed, a request is queued or a build is in progress.</summary>
    public bool HasAnyPopupWork => _activePopupList.Count > 0 || _requestQueue.Count > 0 || _spawnedPopupCount > 0;

    /// <summary>True while a request waits in the queue or is being built.</summary>
    public bool HasPendingRequests => _requestQueue.Count > 0 || _spawnedPopupCount > 0;

    public GameObject? Backboard => _backboard;

    public static string GetAddressableKey(UIPopupTypes popupType) => UIAssetKeys.Popup(popupType);

    /// <summary>The closed popup kept for the type's next request, or none.</summary>
    public UIPopup? KeptClosed(UIPopupTypes popupType) =>
        _keptClosed.TryGetValue(popupType, out var kept) && !kept.IsDestroyed && !kept.GameObject.IsDestroyed ? kept : null;

    /// <summary>Queues a request; the awaitable completes with the popup once it is shown.</summary>
    public Task<UIPopup?> RequestPopup(UIPopupTypes popupType, IPopupData? popupData, bool checkSamePopup = true, bool doAddToList = true)
    {
        var source = new TaskCompletionSource<UIPopup?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _requestQueue.Enqueue(new UIPopupRequest(popupType, popupData, source, checkSamePopup, doAddToList));
        return source.Task;
    }

    /// <summary>Queues a request as <see cref="RequestPopup"/> does, its wait kept and used again: await it once.</summary>
    public ValueTask<UIPopup?> RequestPopupAsync(UIPopupTypes popupType, IPopupData? popupData, bool checkSamePopup = true, bool doAddToList = true)
    {
        var wait = _freeWaits.Count > 0 ? _freeWaits.Pop() : new KeptCompletion<UIPopup?>(_freeWait ??= w => _freeWaits.Push(w));
        var task = wait.Begin();
        _requestQueue.Enqueue(new UIPopupRequest(popupType, popupData, checkSamePopup, doAddToList, null, wait));
        return task;
    }

    /// <summary>Makes ahead the kept waits of <paramref name="count"/> requests of <see cref="RequestPopupAsync"/> open
    /// at once, so that the first ones in play make none (a list holding as many already is left as it is).</summary>
    public void KeepRequestWaitsAhead(int count)
    {
        while (_freeWaits.Count < count)
        {
            var wait = new KeptCompletion<UIPopup?>(_freeWait ??= w => _freeWaits.Push(w));
            _freeWaits.Push(wait);
        }
    }

    /// <summary>Queues a request nobody waits for (a failed build is logged).</summary>
    public void OpenPopup(UIPopupTypes popupType, IPopupData? popupData, bool checkSamePopup = true, bool doAddToList = true) =>
        _requestQueue.Enqueue(new UIPopupRequest(popupType, popupData, checkSamePopup, doAddToList));

    public UIPopup? GetTopPopup() => _activePopupList.Count == 0 ? null : _activePopupList[^1];

    /// <summary>The first listed popup of the type whose data equals <paramref name="datas"/> (any data when none);
    /// value records are compared by value.</summary>
    public UIPopup? FindPopup(UIPopupTypes type, IPopupData? datas = null)
    {
        foreach (var p in _activePopupList)
        {
            if (!p.IsDestroyed && p.PopupType == type && (datas == null || Equals(p.popupData, datas)))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>A back-style close of the top popup; nothing while a transition runs or a blocker key is held.</summary>
    public async Task ClosePopup()
    {
        if (UIManager.HasInstance && UIManager.Instance is { } ui && (ui.IsFading || ui.blockerCounter.IsEnable()))
        {
            return;
        }

        var top = GetTopPopup();
        if (top != null && !top.IsTransitioning && await top.OnBackRequestAsync())
        {
            top.ClosePopup(true);
        }
    }

    /// <summary>Closes every listed popup with its animation and result false; queued requests stay.</summary>
    public void CloseAllPopups()
    {
        foreach (var popup in _activePopupList.ToArray())
        {
            if (!popup.IsDestroyed)
            {
                popup.ClosePopup(false);
            }
        }
    }

    /// <summary>Closes every listed popup at once with result false, cancelling the queued requests when asked.</summary>
    public void ForceCloseAllPopups(bool cancelQueuedRequests = true)
    {
        if (cancelQueuedRequests)
        {
            CancelQueuedRequests();
        }

        foreach (var popup in _activePopupList.ToArray())
        {
            if (!popup.IsDestroyed)
            {
                popup.ForceClosePopup(false);
            }
        }

        _activePopupList.RemoveAll(p => p.IsDestroyed);
        if (!HasAnyPopupWork)
        {
            _SetBlocker(false);
            SetPopupLayerActive(false);
        }
    }

    /// <summary>Destroys every listed popup at once (their close waits cancelled) and empties the manager.</summary>
    public void DestroyAllImmediately()
    {
        CancelQueuedRequests();
        foreach (var popup in _activePopupList.ToArray())
        {
            if (!popup.IsDestroyed)
            {
                popup.DestroyPopupImmediately();
            }
        }

        _activePopupList.Clear();
        DestroyKeptClosed();
        _SetBlocker(false);
        SetPopupLayerActive(false);
    }

    /// <summary>Stops the spawn loop. Queued requests and a build in progress are cancelled, so nobody waits forever.</summary>
    public void Dispose()
    {
        if (_spawnLoopTokenSource != null)
        {
            _spawnLoopTokenSource.Cancel();
            _spawnLoopTokenSource.Dispose();
            _spawnLoopTokenSource = null;
        }

        CancelQueuedRequests();
        foreach (var source in _inProgress.ToArray())
        {
            source.TrySetCanceled();
        }

        _inProgress.Clear();
        _buildingWait?.TrySetCanceled();
        _buildingWait = null;
        DestroyKeptClosed();
        _SetBlocker(false);
        SetPopupLayerActive(false);
    }

    public virtual void Refresh()
    {
        foreach (var popup in _activePopupList.ToArray())
        {
            popup.Refresh();
        }
    }

    /// <summary>Builds a popup of a type kept closed ahead of its first request and keeps it closed, as one closed after
    /// its first show is: the first request then opens it again instead of building it in play (a battle's first perk
    /// cards). Nothing when one of the type is kept already or the type is not kept closed.</summary>
    public async Task KeepClosedAheadAsync(UIPopupTypes popupType)
    {
        if (!KeptClosedTypes.Contains(popupType) || KeptClosed(popupType) != null || !_keepingAhead.Add(popupType))
        {
            return;
        }

        UIPopup popup;
        try
        {
            popup = await InstantiatePopupAsync(popupType);
        }
        finally
        {
            _keepingAhead.Remove(popupType);
        }

        if (CanKeepClosed(popup) && !_activePopupList.Contains(popup))
        {
            popup.GameObject.SetActive(false);

            // What its first opening marks it with is added now, closed (the kept frame's mark stays off until then);
            // the wait for its first close is made with the popup.
            popup.GameObject.GetOrAddComponent<StillUnderDim>();
            popup.GameObject.GetOrAddComponent<CachedFrame>().Enabled = false;
            _keptClosed[popupType] = popup;
        }
        else if (!_activePopupList.Contains(popup))
        {
            Release(popup);
        }
    }

    // The types being built ahead now (a second ask while one is built builds no second one).
    private readonly HashSet<UIPopupTypes> _keepingAhead = new();

    /// <summary>Destroys a popup's object and gives its template reference back; a popup of a type kept closed is
    /// deactivated, let go of by the pointer, and kept for the type's next request instead (one of each type).</summary>
    public virtual void Release(UIBase ui)
    {
        if (ui is UIPopup popup && CanKeepClosed(popup))
        {
            // As a destroyed popup's would, its objects take no further event of a press or drag they took.
            popup.GameObject.SetActive(false);
            tovask.Engine.UI.Events.EventSystem.LetGoOf(popup.GameObject);
            _keptClosed[popup.PopupType] = popup;
            return;
        }

        ui.onHide.Remove(_removePopup ??= RemovePopup);
        UIAssetInstances.Release(ui.GameObject);
    }

    private bool CanKeepClosed(UIPopup popup) =>
        KeptClosedTypes.Contains(popup.PopupType) && popup.CanReopen && !popup.IsDestroyed && !popup.GameObject.IsDestroyed &&
        _popupParent?.IsDestroyed != true && ReferenceEquals(popup.GameObject.Parent, _popupParent) && KeptClosed(popup.PopupType) == null;

    /// <summary>
    /// Lets go of the closed popups kept for their type's next request, when the battle that opened them has gone: their
    /// data and views name that battle's run and units, and the next battle makes its own at its set-up.
    /// </summary>
    public void ReleaseKeptClosed() => DestroyKeptClosed();

    private void DestroyKeptClosed()
    {
        foreach (var kept in _keptClosed.Values)
        {
            kept.onHide.Remove(_removePopup ??= RemovePopup);
            if (!kept.IsDestroyed && !kept.GameObject.IsDestroyed)
            {
                UIAssetInstances.Release(kept.GameObject);
            }
        }

        _keptClosed.Clear();
    }

    private async Task RunSpawnLoop(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                _SetBlocker(_requestQueue.Count > 0);
                SetPopupLayerActive(HasAnyPopupWork);
                await GameTask.WaitUntil(_hasRequest ??= () => _requestQueue.Count > 0, token);
                _SetBlocker(true);
                SetPopupLayerActive(true);
                if (!_requestQueue.TryDequeue(out var request))
                {
                    continue;
                }

                _spawnedPopupCount++;
                var source = request.CompletionSource;
                if (source != null)
                {
                    _inProgress.Add(source);
                }

                _buildingWait = request.Wait;
                try
                {
                    var popup = await CreatePopupAsync(request.popupType, request.data, request.preventDuplicate, request.addToList);
                    source?.TrySetResult(popup);
                    _buildingWait?.TrySetResult(popup);
                }
                catch (Exception ex) when (ex is not OperationCanceledException || !token.IsCancellationRequested)
                {
                    Log.Error("Popup Spawn Failed: " + ex.Message);
                    source?.TrySetException(ex);
                    _buildingWait?.TrySetException(ex);
                }
                finally
                {
                    if (source != null)
                    {
                        _inProgress.Remove(source);
                    }

                    _buildingWait = null;
                    _spawnedPopupCount--;
                    if (!HasAnyPopupWork)
                    {
                        _SetBlocker(false);
                        SetPopupLayerActive(false);
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The manager was disposed; the loop ends quietly.
        }
    }

    private async ValueTask<UIPopup> CreatePopupAsync(UIPopupTypes popupType, IPopupData? data, bool preventDuplicate, bool addToList)
    {
        SetPopupLayerActive(true);
        if (preventDuplicate && addToList && FindPopup(popupType, data) is { } found)
        {
            MoveToTop(found);
            return found;
        }

        var popup = await InstantiatePopupAsync(popupType);
        MoveToTop(popup);
        if (addToList && !_activePopupList.Contains(popup))
        {
            _activePopupList.Add(popup);
        }

        popup.ShowUI(data);
        UIEvent.Trigger(UIEventTypes.SpawnPopup);
        OnPopupOpened?.Invoke(popup);
        return popup;
    }

    private async ValueTask<UIPopup> InstantiatePopupAsync(UIPopupTypes popupType)
    {
        if (!_popupNames.TryGetValue(popupType, out var names))
        {
            _popupNames[popupType] = names = (GetAddressableKey(popupType), popupType.ToString());
        }

        if (_keptClosed.Remove(popupType, out var kept) && !kept.IsDestroyed && !kept.GameObject.IsDestroyed)
        {
            // Set back first and active again, as a new one comes from its look.
            kept.PrepareReopen();
            kept.GameObject.SetActive(true);
            ResetPlacement(kept.GameObject);
            return kept;
        }

        var key = names.Key;
        GameObject obj;
        if (StandInForMissingTemplates && !UIAssetInstances.Exists(key))
        {
            obj = new GameObject(names.Name, _popupParent);
        }
        else
        {
            obj = await UIAssetInstances.InstantiateAsync(key, _popupParent);
        }

        obj.Name = names.Name;
        ResetPlacement(obj);
        var popup = obj.GetComponent<UIPopup>() ?? obj.AddComponent<UIPopup>();
        popup.Initialize(this);
        popup.PopupType = popupType;
        popup.onHide.Add(_removePopup ??= RemovePopup);
        return popup;
    }

    private static void ResetPlacement(GameObject obj)
    {
        if (obj.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
            rt.LocalScale = System.Numerics.Vector2.One;
            rt.SizeDelta = System.Numerics.Vector2.Zero;
        }
    }

    private void MoveToTop(UIPopup popup)
    {
        var index = _activePopupList.IndexOf(popup);
        if (index >= 0 && index != _activePopupList.Count - 1)
        {
            _activePopupList.RemoveAt(index);
            _activePopupList.Add(popup);
        }

        if (_backboard != null)
        {
            if (!_backboard.ActiveSelf)
            {
                _backboard.SetActive(true);
            }

            _backboard.SetAsLastSibling();
        }

        // The popup's panel hides the dimming and the screens under its opaque middle, which are then not drawn.
        var panel = PanelBackground(popup.GameObject);
        if (panel != null)
        {
            panel.Occludes = true;
        }

        if (_backboard?.GetComponent<tovask.Engine.UI.Widgets.Image>() is { } dim)
        {
            dim.CutOutBy = panel;
        }

        if (!popup.GameObject.IsDestroyed)
        {
            popup.GameObject.SetAsLastSibling();
        }

        MarkKeptFrame(popup);
    }

    private void RemovePopup(UIBase ui)
    {
        if (ui is not UIPopup popup)
        {
            return;
        }

        _activePopupList.Remove(popup);
        if (!popup.IsDestroyed && popup.GameObject.GetComponent<CachedFrame>() is { } mark)
        {
            mark.Enabled = false;
        }

        if (GetTopPopup() is { } top)
        {
            MoveToTop(top);
        }
        else if (!HasAnyPopupWork)
        {
            SetPopupLayerActive(false);
        }

        UIEvent.Trigger(UIEventTypes.ClosePopup);
    }

    private void SetPopupLayerActive(bool on)
    {
        if (_popupParent == null || _popupParent.IsDestroyed)
        {
            return;
        }

        if (!_popupParent.ActiveSelf)
        {
            _popupParent.SetActive(true);
        }

        if (_backboard == null || _backboard.IsDestroyed)
        {
            return;
        }

        var shown = on && _activePopupList.Count > 0;
        if (_backboard.ActiveSelf != shown)
        {
            _backboard.SetActive(shown);
        }
    }

    private void _SetBlocker(bool isBlock)
    {
        if (isBlock == _blocked)
        {
            return;
        }

        _blocked = isBlock;
        (isBlock ? _enableBlocker : _disableBlocker)?.Invoke(BlockerKey);
    }

    private void CancelQueuedRequests()
    {
        while (_requestQueue.TryDequeue(out var request))
        {
            request.CompletionSource?.TrySetCanceled();
            request.Wait?.TrySetCanceled();
        }
    }
}
