using System.Globalization;
using tovask.Backend.Apps;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The back-end manager's game session and the signed-in user's runtime services: the session id goes to the request
/// layer, and the user's services start and stop as one group, in this order: the maintenance monitor, the
/// notification router and listener, the content-state listeners (stopped router first). Main thread only.
/// </summary>
public partial class FirebaseManager
{
#pragma warning disable IDE1006 // field names kept as the class is documented
    private bool _userRuntimeFirebaseServicesStarted;
    private FirebaseContentStateManager? contentStateManager;
    private (BackendApp App, string UserId)? _developerAccount;
#pragma warning restore IDE1006

    public bool IsUserRuntimeFirebaseServicesStarted => _userRuntimeFirebaseServicesStarted;

    /// <summary>The content-state listeners, once made.</summary>
    public FirebaseContentStateManager? ContentStateManager => contentStateManager is { IsDestroyed: false } ? contentStateManager : null;

    /// <summary>
    /// The user whose runtime services run: the signed-in user, or the local account a developer scene signed in on
    /// the local back end without the sign-in service (<see cref="UseDeveloperAccount"/>); null when neither.
    /// </summary>
    public string? RuntimeUserId => CurrentUser?.UserId ?? _developerAccount?.UserId;

    /// <summary>The app of the developer scene's local account, when one is in use.</summary>
    public BackendApp? DeveloperAccountApp => _developerAccount?.App;

    private BackendApp? RuntimeApp => CurrentUser != null ? _app : _developerAccount?.App;

    /// <summary>
    /// Lets a developer scene (the lobby or battle started by itself) run the user's services for its own local
    /// account on the local back end; forgotten with the user (sign-out, a change of environment).
    /// </summary>
    public void UseDeveloperAccount(BackendApp app, string userId)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentException.ThrowIfNullOrEmpty(userId);
        _developerAccount = (app, userId);
    }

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

    /// <summary>
    /// Tells the server the session ends and forgets it here, waiting at most <see cref="EndSessionTimeoutSeconds"/> of
    /// real time (not scaled, not paused) for the answer. The session is cleared after a success, a failure and a
    /// time-out alike; true only when the server answered. Without a session nothing is sent and the result is true.
    /// </summary>
    public async Task<bool> EndGameSessionAsync()
    {
        StopMaintenanceMonitoring();
        if (!FirebasePostManager.HasInstance)
        {
            return true;
        }

        var post = FirebasePostManager.Instance;
        var sessionId = post.RuntimeState.SessionId;
        if (string.IsNullOrEmpty(sessionId))
        {
            post.ClearGameSession(true);
            return true;
        }

        var request = new EndSessionAPI(sessionId, null);
        post.Post(request);
        var start = GameTime.RealtimeSinceStartup;
        while (!request.Completed && GameTime.RealtimeSinceStartup - start < EndSessionTimeoutSeconds)
        {
            await GameTask.NextFrame();
        }

        post.ClearGameSession(true);
        if (!request.Completed)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "[Firebase] Game session end timeout. Timeout:{0:0.0}s", EndSessionTimeoutSeconds));
            return false;
        }

        if (!request.TransportSuccess)
        {
            Log.Warn("[Firebase] Game session end failed. Error:" + request.ErrorCode);
        }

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

    /// <summary>Starts, once, the user's services: maintenance, the notification router and listener (when the
    /// notification manager exists), then the content-state listeners.</summary>
    public void StartUserRuntimeFirebaseServices()
    {
        if (_userRuntimeFirebaseServicesStarted)
        {
            return;
        }

        var userId = RuntimeUserId;
        if (string.IsNullOrEmpty(userId))
        {
            Log.Warn("[Firebase] User runtime services start skipped. CurrentUser is null.");
            return;
        }

        _userRuntimeFirebaseServicesStarted = true;
        StartMaintenanceMonitoring();
        if (FirebaseNotificationManager.HasInstance && FirebaseNotificationManager.Instance is { } notifications)
        {
            NotificationRouter.Initialize(notifications);
            notifications.Init(userId);
        }

        GetOrCreateContentStateManager().Init(RuntimeApp, userId, ActiveEnvironmentKey);
        Log.Info("[Firebase] User runtime services started.");
    }

    /// <summary>Stops the user's services, whether or not they were started: the router, the notification listener,
    /// the content-state listeners and the maintenance monitor, in this order.</summary>
    public void StopUserRuntimeFirebaseServices(bool clearPendingNotifications)
    {
        NotificationRouter.Release(clearPendingNotifications);
        if (FirebaseNotificationManager.HasInstance)
        {
            FirebaseNotificationManager.Instance?.Release();
        }

        ContentStateManager?.Release();
        StopMaintenanceService();
        _userRuntimeFirebaseServicesStarted = false;
        Log.Info("[Firebase] User runtime services stopped.");
    }

    private FirebaseContentStateManager GetOrCreateContentStateManager()
    {
        if (ContentStateManager is { } live)
        {
            return live;
        }

        contentStateManager = GameObject.GetOrAddComponent<FirebaseContentStateManager>();
        return contentStateManager;
    }

    /// <summary>Where the maintenance monitor attaches: start (or keep) following the document of the app.</summary>
    partial void StartMaintenanceService(Backend.Apps.BackendApp app);

    /// <summary>Where the maintenance monitor attaches: stop following the document.</summary>
    partial void StopMaintenanceService();
}
