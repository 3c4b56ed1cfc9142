/*
 * Tracks two independent blocks on server access, a rejected session and maintenance, next to the
 * session id itself. The Enter methods set a block and, when they announce it, record the
 * interruption, raise the revision and call the subscribers; SetSession, ClearSession,
 * ExitMaintenance and Reset lift blocks and can report restored access. A sender asks
 * TryGetRequestFailure about the present state, and can compare a revision it noted earlier
 * through TryGetInterruptionAfterRevision to learn what happened in between. Fields are changed
 * before handlers run, so a handler that reads this object sees the new state.
 */
namespace tovask;

/// <summary>
/// The client's server-access state: the game session id, whether the server rejected the session, whether the service
/// is under maintenance, and the last interruption with its revision. Decides whether a request may be sent now and
/// raises the interruption and access-restored events. Owned by the posting manager; main thread only.
/// </summary>
public sealed class FirebaseRuntimeState
{
    public const string SessionInvalidErrorCode = "SESSION_INVALID";
    public const string MaintenanceErrorCode = "MAINTENANCE_MODE";
    public const string SessionNotReadyErrorCode = "GAME_SESSION_NOT_READY";
    public const string RequestCancelledErrorCode = "FIREBASE_REQUEST_CANCELLED";
    public const string NullRequestErrorCode = "FirebaseAPIIsNull";

    private readonly List<Action<FirebaseServerInterruption>> _interrupted = new();
    private readonly List<Action> _accessRestored = new();
    private string _sessionId = string.Empty;
    private bool _sessionInvalid;
    private bool _maintenance;
    private string _sessionInvalidMessage = string.Empty;
    private string _maintenanceMessage = string.Empty;
    /// <summary>
    /// Kept apart from the two flags because it describes a past event: leaving maintenance or
    /// setting a new session does not erase it, only Reset does.
    /// </summary>
    private string _lastInterruptionErrorCode = string.Empty;
    private string _lastInterruptionMessage = string.Empty;

    /// <summary>
    /// Goes up by one per raised interruption and is not set back by Reset, so a number noted
    /// before a Reset cannot match a later interruption by accident.
    /// </summary>
    public int InterruptionRevision { get; private set; }

    public string SessionId => _sessionId;

    public bool HasSession => !string.IsNullOrEmpty(_sessionId);

    public bool IsSessionInvalid => _sessionInvalid;

    public bool IsMaintenance => _maintenance;

    /// <summary>
    /// Either flag is enough. A missing session id alone does not count as blocked, so the first
    /// SetSession after start raises no access-restored event.
    /// </summary>
    public bool IsBlocked => _maintenance || _sessionInvalid;

    public string MaintenanceMessage => _maintenanceMessage;

    public string SessionInvalidMessage => _sessionInvalidMessage;

    /// <summary>
    /// Ignores case and returns false for null; the not-ready, cancelled and null-request codes are
    /// not server interruptions.
    /// </summary>
    public static bool IsServerInterruptionError(string? code) =>
        string.Equals(code, SessionInvalidErrorCode, StringComparison.OrdinalIgnoreCase) ||
        string.Equals(code, MaintenanceErrorCode, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A handler added twice is called twice, and each unsubscribe takes away one registration.
    /// </summary>
    public void SubscribeInterrupted(Action<FirebaseServerInterruption> handler) => _interrupted.Add(handler);

    public void UnsubscribeInterrupted(Action<FirebaseServerInterruption> handler) => _interrupted.Remove(handler);

    public void SubscribeAccessRestored(Action handler) => _accessRestored.Add(handler);

    public void UnsubscribeAccessRestored(Action handler) => _accessRestored.Remove(handler);

    /// <summary>Stores a new game session; a session the server had rejected is forgotten.</summary>
    public void SetSession(string sessionId)
    {
        if (string.IsNullOrEmpty(sessionId))
        {
            throw new ArgumentException("Session ID is empty.", nameof(sessionId));
        }

        var wasBlocked = IsBlocked;
        _sessionId = sessionId;
        _sessionInvalid = false;
        _sessionInvalidMessage = string.Empty;
        // The invalid flag is already cleared here, so maintenance is the only block that can
        // remain; while it lasts, the event is left to ExitMaintenance.
        if (wasBlocked && !_maintenance)
        {
            RaiseAccessRestored();
        }
    }

    /// <summary>
    /// With clearInvalidState false the id is dropped but a rejection stays in force, so IsBlocked
    /// cannot change and no event follows.
    /// </summary>
    public void ClearSession(bool clearInvalidState)
    {
        var wasBlocked = IsBlocked;
        _sessionId = string.Empty;
        if (clearInvalidState)
        {
            _sessionInvalid = false;
            _sessionInvalidMessage = string.Empty;
        }

        if (wasBlocked && !IsBlocked)
        {
            RaiseAccessRestored();
        }
    }

    public void Reset(bool notifyAccessRestored)
    {
        var wasBlocked = IsBlocked;
        _sessionId = string.Empty;
        _sessionInvalid = false;
        _maintenance = false;
        _sessionInvalidMessage = string.Empty;
        _maintenanceMessage = string.Empty;
        _lastInterruptionErrorCode = string.Empty;
        _lastInterruptionMessage = string.Empty;
        // Both flags are off by now, so having been blocked before is the whole test; the caller
        // can suppress the event.
        if (wasBlocked && notifyAccessRestored)
        {
            RaiseAccessRestored();
        }
    }

    /// <summary>Enters the session-invalid state; true only when it was newly entered outside maintenance.</summary>
    public bool EnterSessionInvalid(string? message)
    {
        if (_sessionInvalid)
        {
            return false;
        }

        _sessionId = string.Empty;
        _sessionInvalid = true;
        _sessionInvalidMessage = message ?? string.Empty;
        // Maintenance already blocks access, so the rejection is stored without an event or a new
        // revision. It shows once maintenance ends: ExitMaintenance then stays silent and
        // session-bound requests fail with the session code.
        if (_maintenance)
        {
            return false;
        }

        RaiseInterruption(FirebaseServerInterruptionType.SessionInvalid, SessionInvalidErrorCode, _sessionInvalidMessage);
        return true;
    }

    /// <summary>Enters maintenance; true only when it was newly entered (a repeat only replaces the message).</summary>
    public bool EnterMaintenance(string? message)
    {
        if (_maintenance)
        {
            // Null keeps the earlier message, while an empty string replaces it.
            if (message != null)
            {
                _maintenanceMessage = message;
            }

            return false;
        }

        _maintenance = true;
        _maintenanceMessage = message ?? string.Empty;
        RaiseInterruption(FirebaseServerInterruptionType.Maintenance, MaintenanceErrorCode, _maintenanceMessage);
        return true;
    }

    /// <summary>Leaves maintenance; returns whether it was on.</summary>
    public bool ExitMaintenance()
    {
        if (!_maintenance)
        {
            return false;
        }

        _maintenance = false;
        _maintenanceMessage = string.Empty;
        if (!_sessionInvalid)
        {
            RaiseAccessRestored();
        }

        return true;
    }

    /// <summary>The access failure that applies to the request now, if any.</summary>
    public FirebaseRequestFailure TryGetRequestFailure(FirebaseAPI? request)
    {
        if (request == null)
        {
            return new FirebaseRequestFailure(true, NullRequestErrorCode, string.Empty);
        }

        // Maintenance is tested first, so it wins when both blocks are on.
        if (_maintenance && request.BlockedDuringMaintenance)
        {
            return new FirebaseRequestFailure(true, MaintenanceErrorCode, _maintenanceMessage);
        }

        // Leaving before the session checks lets StartSessionAPI through after a rejection, which
        // is how a new session can be obtained.
        if (!request.RequiresGameSession)
        {
            return FirebaseRequestFailure.None;
        }

        if (_sessionInvalid)
        {
            return new FirebaseRequestFailure(true, SessionInvalidErrorCode, _sessionInvalidMessage);
        }

        return HasSession ? FirebaseRequestFailure.None : new FirebaseRequestFailure(true, SessionNotReadyErrorCode, string.Empty);
    }

    /// <summary>The interruption raised since <paramref name="revision"/> when it applies to the request.</summary>
    public FirebaseRequestFailure TryGetInterruptionAfterRevision(FirebaseAPI? request, int revision)
    {
        // Any difference counts. For example, a request that noted 3 and finds 4 goes on to the
        // check below, while one that still finds 3 gets None.
        if (request == null || revision == InterruptionRevision)
        {
            return FirebaseRequestFailure.None;
        }

        // Only the latest interruption is compared, and it counts even if access has since been
        // restored. After a Reset the stored code is empty, so neither side matches.
        var applies =
            (string.Equals(_lastInterruptionErrorCode, MaintenanceErrorCode, StringComparison.OrdinalIgnoreCase) && request.BlockedDuringMaintenance) ||
            (string.Equals(_lastInterruptionErrorCode, SessionInvalidErrorCode, StringComparison.OrdinalIgnoreCase) && request.RequiresGameSession);
        return applies
            ? new FirebaseRequestFailure(true, _lastInterruptionErrorCode, _lastInterruptionMessage)
            : FirebaseRequestFailure.None;
    }

    private void RaiseInterruption(FirebaseServerInterruptionType type, string code, string message)
    {
        _lastInterruptionErrorCode = code;
        _lastInterruptionMessage = message;
        InterruptionRevision++;
        var interruption = new FirebaseServerInterruption(type, code, message);
        // Iterating over a copy lets handlers subscribe or unsubscribe during the call; such
        // changes take effect from the next raise.
        foreach (var handler in _interrupted.ToArray())
        {
            handler(interruption);
        }
    }

    private void RaiseAccessRestored()
    {
        foreach (var handler in _accessRestored.ToArray())
        {
            handler();
        }
    }
}
