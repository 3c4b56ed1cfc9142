using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// What the lobby must show on arrival (the lobby tutorial, unfinished purchases, the level-up and unlock popups of the
/// last chapter, product offers, the review prompt) queued by priority and played one item at a time, lowest number
/// first and first in first out within a number, only while a lobby screen is current and visible. Producers queue at
/// any time from any scene; items wait until a lobby screen enters. Hiding the lobby, a scene load or <see cref="Clear"/>
/// cancels the item being played (its popup stays open); queued items stay for the next entry, except after
/// <see cref="Clear"/>. One queue for the application; main thread only.
/// </summary>
public static class LobbyPresentationQueue
{
    private static readonly SortedDictionary<int, Queue<ILobbyPresentationItem>> Queues = new();
    private static UIScreen? _currentLobbyScreen;
    private static ILobbyPresentationItem? _currentItem;
    private static bool _isProcessing;
    private static bool _isSceneLoadStartSubscribed;
    private static CancellationTokenSource? _processTokenSource;

    public static bool IsProcessing => _isProcessing;

    public static bool HasPending => GetPendingCount() > 0;

    /// <summary>The item being played, or none.</summary>
    public static ILobbyPresentationItem? CurrentItem => _currentItem;

    /// <summary>The lobby screen that entered, or none.</summary>
    public static UIScreen? CurrentLobbyScreen => _currentLobbyScreen;

    public static void EnqueueAction(Func<CancellationToken, Task>? action, LobbyPresentationPriority priority = LobbyPresentationPriority.Normal, string? debugName = null) =>
        Enqueue(new LobbyActionPresentationItem((int)priority, debugName, action));

    public static void EnqueueTutorial(int startType, LobbyPresentationPriority priority = LobbyPresentationPriority.OnboardingTutorial, string? debugName = null) =>
        Enqueue(new LobbyTutorialPresentationItem((int)priority, debugName, startType));

    public static void EnqueuePopup(UIPopupTypes popupType, IPopupData? popupData = null, LobbyPresentationPriority priority = LobbyPresentationPriority.Normal,
        string? debugName = null, bool checkSamePopup = true, bool doAddToList = true) =>
        Enqueue(new LobbyPopupPresentationItem((int)priority, debugName, popupType, popupData, checkSamePopup, doAddToList));

    /// <summary>Queues the item behind those of its priority and plays at once when the lobby is showing and idle.</summary>
    public static void Enqueue(ILobbyPresentationItem? item)
    {
        if (item == null)
        {
            return;
        }

        if (!Queues.TryGetValue(item.Priority, out var queue))
        {
            queue = new Queue<ILobbyPresentationItem>();
            Queues[item.Priority] = queue;
        }

        queue.Enqueue(item);
        TryProcess();
    }

    /// <summary>Whether the item being played or a queued one has exactly this debug name (ordinal).</summary>
    public static bool ContainsDebugName(string? debugName)
    {
        if (string.IsNullOrEmpty(debugName))
        {
            return false;
        }

        if (_currentItem != null && string.Equals(_currentItem.DebugName, debugName, StringComparison.Ordinal))
        {
            return true;
        }

        foreach (var queue in Queues.Values)
        {
            foreach (var item in queue)
            {
                if (string.Equals(item.DebugName, debugName, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The number of queued items over all priorities (the item being played not counted).</summary>
    public static int GetPendingCount()
    {
        var count = 0;
        foreach (var queue in Queues.Values)
        {
            count += queue.Count;
        }

        return count;
    }

    /// <summary>The queued items in the order they would play (for tests and diagnostics).</summary>
    public static IReadOnlyList<ILobbyPresentationItem> PendingItems()
    {
        var items = new List<ILobbyPresentationItem>();
        foreach (var queue in Queues.Values)
        {
            items.AddRange(queue);
        }

        return items;
    }

    /// <summary>From now on the queue plays while <paramref name="lobbyScreen"/> is visible.</summary>
    public static void EnterLobby(UIScreen? lobbyScreen)
    {
        if (lobbyScreen == null)
        {
            return;
        }

        _currentLobbyScreen = lobbyScreen;
        SubscribeSceneLoadStart();
        _processTokenSource ??= new CancellationTokenSource();
        TryProcess();
    }

    /// <summary>Stops playing for <paramref name="lobbyScreen"/> when it is the current lobby screen.</summary>
    public static void ExitLobby(UIScreen? lobbyScreen)
    {
        if (lobbyScreen == null || !ReferenceEquals(lobbyScreen, _currentLobbyScreen))
        {
            return;
        }

        _currentLobbyScreen = null;
        UnsubscribeSceneLoadStart();
        CancelProcessing();
    }

    /// <summary>Forgets every queued item and the lobby screen and cancels the play (the runtime services stopped).</summary>
    public static void Clear()
    {
        foreach (var queue in Queues.Values)
        {
            queue.Clear();
        }

        _currentLobbyScreen = null;
        UnsubscribeSceneLoadStart();
        CancelProcessing();
    }

    /// <summary>A scene load begins: the lobby is leaving.</summary>
    public static void HandleSceneLoadStart()
    {
        if (_currentLobbyScreen == null)
        {
            return;
        }

        _currentLobbyScreen = null;
        UnsubscribeSceneLoadStart();
        CancelProcessing();
    }

    /// <summary>Abandons the item being played; queued items stay.</summary>
    public static void CancelProcessing()
    {
        _currentItem = null;
        if (_processTokenSource != null)
        {
            _processTokenSource.Cancel();
            _processTokenSource.Dispose();
            _processTokenSource = null;
        }

        _isProcessing = false;
    }

    public static bool CanProcess() =>
        _currentLobbyScreen != null && !_currentLobbyScreen.IsDestroyed && _currentLobbyScreen.IsVisible && UIManager.HasInstance;

    public static void TryProcess()
    {
        if (_isProcessing || !CanProcess())
        {
            return;
        }

        _processTokenSource ??= new CancellationTokenSource();
        ProcessAsync(_processTokenSource.Token).Forget();
    }

    public static bool TryDequeue(out ILobbyPresentationItem? item)
    {
        foreach (var queue in Queues.Values)
        {
            if (queue.Count > 0)
            {
                item = queue.Dequeue();
                return true;
            }
        }

        item = null;
        return false;
    }

    private static async Task ProcessAsync(CancellationToken token)
    {
        _isProcessing = true;
        try
        {
            while (!token.IsCancellationRequested && CanProcess() && TryDequeue(out var item))
            {
                _currentItem = item;
                var cancelled = false;
                try
                {
                    await item!.PlayAsync(token);
                }
                catch (OperationCanceledException)
                {
                    cancelled = true;
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "[LobbyPresentationQueue] " + item!.DebugName + " failed.");
                }

                if (ReferenceEquals(_currentItem, item))
                {
                    _currentItem = null;
                }

                if (cancelled)
                {
                    break;
                }

                await GameTask.NextFrame(token);
            }
        }
        catch (OperationCanceledException)
        {
            // Cancelled between two items: the run ends quietly.
        }
        finally
        {
            if (_processTokenSource != null && _processTokenSource.Token == token)
            {
                _isProcessing = false;
            }
        }
    }

    private static void SubscribeSceneLoadStart()
    {
        if (_isSceneLoadStartSubscribed)
        {
            return;
        }

        _isSceneLoadStartSubscribed = true;
        CustomSceneManager.OnLoadStart += HandleSceneLoadStart;
    }

    private static void UnsubscribeSceneLoadStart()
    {
        if (!_isSceneLoadStartSubscribed)
        {
            return;
        }

        _isSceneLoadStartSubscribed = false;
        CustomSceneManager.OnLoadStart -= HandleSceneLoadStart;
    }
}
