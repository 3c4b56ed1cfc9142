using tovask.Engine;

namespace tovask;

/// <summary>
/// The back-end manager's game session and the signed-in user's runtime services: the session id goes to the request
/// layer, and the user's services (the maintenance monitor among them) start and stop as one group. Main thread only.
/// </summary>
public partial class FirebaseManager
{
#pragma warning disable IDE1006 // field kept as the class is documented
    private bool _userRuntimeFirebaseServicesStarted;
#pragma warning restore IDE1006

    public bool IsUserRuntimeFirebaseServicesStarted => _userRuntimeFirebaseServicesStarted;

    /// <summary>Hands a new game session to the request layer and starts maintenance monitoring; false for an empty id.</summary>
    public bool ApplyGameSession(string? sessionId)
    {
        if (string.IsNullOrEmpty(sessionId) || !FirebasePostManager.HasInstance)
        {
            return false;
        }

        FirebasePostManager.Instance.SetGameSession(sessionId);
        StartMaintenanceMonitoring();
        Log.Info("[Firebase] Game session applied.");
        return true;
    }

    /// <summary>Closes the game session on the server (waiting at most <see cref="EndSessionTimeoutSeconds"/> of real
    /// time for the answer, whose outcome is not used) and forgets it here; true when the server confirmed.</summary>
    public async Task<bool> EndGameSessionAsync()
    {
        if (!FirebasePostManager.HasInstance)
        {
            return false;
        }

        var post = FirebasePostManager.Instance;
        var sessionId = post.RuntimeState.SessionId;
        StopMaintenanceMonitoring();
        if (string.IsNullOrEmpty(sessionId))
        {
            post.ClearGameSession(false);
            return false;
        }

        var request = new EndSessionAPI(sessionId, null);
        post.Post(request);
        var until = GameTime.RealtimeSinceStartup + EndSessionTimeoutSeconds;
        await tovask.Engine.Async.GameTask.WaitUntil(() => request.Completed || GameTime.RealtimeSinceStartup >= until);
        post.ClearGameSession(false);
        Log.Info("[Firebase] Game session ended. Confirmed:" + request.TransportSuccess);
        return request.TransportSuccess;
    }

    public void ClearGameSession(bool clearInvalidState)
    {
        if (FirebasePostManager.HasInstance)
        {
            FirebasePostManager.Instance.ClearGameSession(clearInvalidState);
        }
    }

    /// <summary>Starts following the maintenance document for the signed-in user of the active app.</summary>
    public void StartMaintenanceMonitoring()
    {
        if (_app != null && CurrentUser != null)
        {
            StartMaintenanceService(_app);
        }
    }

    public void StopMaintenanceMonitoring() => StopMaintenanceService();

    public void StartUserRuntimeFirebaseServices()
    {
        if (_userRuntimeFirebaseServicesStarted)
        {
            return;
        }

        if (CurrentUser == null)
        {
            Log.Warn("[Firebase] User runtime services start skipped. CurrentUser is null.");
            return;
        }

        _userRuntimeFirebaseServicesStarted = true;
        StartMaintenanceMonitoring();
        Log.Info("[Firebase] User runtime services started.");
    }

    /// <summary>Stops the user's services, whether or not they were started.</summary>
    public void StopUserRuntimeFirebaseServices(bool clearPendingNotifications)
    {
        _ = clearPendingNotifications;
        StopMaintenanceService();
        _userRuntimeFirebaseServicesStarted = false;
        Log.Info("[Firebase] User runtime services stopped.");
    }

    /// <summary>Where the maintenance monitor attaches: start (or keep) following the document of the app.</summary>
    partial void StartMaintenanceService(Backend.Apps.BackendApp app);

    /// <summary>Where the maintenance monitor attaches: stop following the document.</summary>
    partial void StopMaintenanceService();
}
