/*
 * Keeps a listener on one document and turns its server versions into a value that callers read
 * from Current or receive through StateChanged. Init tears down the previous subscription,
 * captures the session number, registers the listener and starts a watcher on the listener's task.
 * RefreshAsync is a one-off read of the same document, and both routes end in OnSnapshot, which
 * filters, parses and compares before it raises the event. Each asynchronous path compares its
 * captured number with the current one when it resumes, so a Release in between makes its result
 * void. The static readers keep no state and turn absent fields into defaults.
 */
using System.Globalization;
using tovask.Backend.Apps;
using tovask.Backend.Documents;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Follows the server's maintenance document ("system/maintenanceState") of one app, parses each server version into
/// a <see cref="FirebaseMaintenanceInfo"/> and raises <see cref="StateChanged"/> when it differs from the last one;
/// versions from the device's cache are ignored. Every <see cref="Release"/> raises the subscription number, so late
/// callbacks of an earlier subscription are dropped. Main thread only; made once by the back-end manager.
/// </summary>
public sealed class FirebaseMaintenanceService
{
    public const string CollectionName = "system";
    public const string DocumentName = "maintenanceState";
    private const string DocumentPath = CollectionName + "/" + DocumentName;

#pragma warning disable IDE1006 // field names kept as the class is documented
    private BackendApp? _app;
    private DocumentReference? _documentReference;
    private ListenerRegistration? _listenerRegistration;
    private int _subscriptionSession;
    /// <summary>
    /// Set once a server version has been applied since the last release. While it is false the
    /// next version counts as a change, so the first one is announced even when it only says
    /// Normal.
    /// </summary>
    private bool _hasServerSnapshot;
#pragma warning restore IDE1006

    /// <summary>
    /// Raised synchronously from OnSnapshot after Current is set, so a handler that reads Current
    /// sees the value it was passed. Release resets Current without raising it.
    /// </summary>
    public event Action<FirebaseMaintenanceInfo>? StateChanged;

    /// <summary>The last applied server state; all zero until one arrives and after a release.</summary>
    public FirebaseMaintenanceInfo Current { get; private set; }

    /// <summary>
    /// True from the moment Listen returns a registration until Release clears it; the end of the
    /// listener's task does not change it.
    /// </summary>
    public bool IsListening => _listenerRegistration != null;

    /// <summary>
    /// A null app leaves an existing subscription running, the same app instance while listening
    /// changes nothing, and any other call replaces the subscription.
    /// </summary>
    public void Init(BackendApp? app)
    {
        if (app == null)
        {
            Log.Warn("[Maintenance] Subscribe skipped. FirebaseApp is null.");
            return;
        }

        if (IsListening && ReferenceEquals(_app, app))
        {
            return;
        }

        // Release must come first: it clears _app and advances the session number. A number read
        // before it would already be old, and OnSnapshot would drop every callback of the new
        // subscription.
        Release();
        _app = app;
        var session = _subscriptionSession;
        try
        {
            _documentReference = DocumentDatabase.GetInstance(app).Document(CollectionName, DocumentName);
            // Metadata changes are requested because OnSnapshot ignores cached versions: a server
            // confirmation that alters only the cache flag, not the data, must still arrive for
            // the state to be applied.
            _listenerRegistration = _documentReference.Listen(snapshot => OnSnapshot(snapshot, session), includeMetadataChanges: true);
            ObserveListenerTaskAsync(_listenerRegistration, session).Forget();
            Log.Info("[Maintenance] Subscribe: " + DocumentPath + ", Project:" + app.Options.ProjectId);
        }
        catch (Exception ex)
        {
            Log.Error("[Maintenance] Subscribe failed. " + GetExceptionSummary(ex));
            // Clears the half-made subscription, so IsListening is false and a later Init with the
            // same app tries again instead of returning early.
            Release();
        }
    }

    /// <summary>
    /// Can be called at any time, also without a subscription. The number is advanced before Stop,
    /// so a callback that arrives while the listener is stopping already counts as old. Handlers of
    /// StateChanged stay attached.
    /// </summary>
    public void Release()
    {
        _subscriptionSession++;
        _listenerRegistration?.Stop();
        _listenerRegistration = null;
        _documentReference = null;
        _app = null;
        Current = default;
        _hasServerSnapshot = false;
    }

    /// <summary>Reads the document once from the server; false without a subscription, after a newer one, or on a failure.</summary>
    public async Task<bool> RefreshAsync()
    {
        if (_documentReference == null)
        {
            return false;
        }

        var session = _subscriptionSession;
        try
        {
            var snapshot = await _documentReference.GetSnapshotFromServerAsync();
            // An Init or Release during the read has moved the number on, so this snapshot belongs
            // to a subscription that is gone.
            if (session != _subscriptionSession)
            {
                return false;
            }

            // True means the read finished for the current subscription, not that the state
            // changed. An exception from a StateChanged handler also lands in the catch below and
            // gives false.
            OnSnapshot(snapshot, session);
            return true;
        }
        catch (Exception ex)
        {
            if (session == _subscriptionSession)
            {
                Log.Warn("[Maintenance] Refresh failed. " + GetExceptionSummary(ex));
            }

            return false;
        }
    }

    /// <summary>Parses a snapshot; a missing snapshot or document is the normal state with no message.</summary>
    public static FirebaseMaintenanceInfo Parse(DocumentSnapshot? snapshot)
    {
        if (snapshot == null || !snapshot.Exists)
        {
            return new FirebaseMaintenanceInfo(FirebaseMaintenanceState.Normal, false, string.Empty, null, null, null, null);
        }

        var maintenance = GetBoolean(snapshot, "maintenance");
        // The flag is read first because it is the fallback for the state. With the flag true, a
        // missing state gives Maintenance, while the text "1" gives Scheduled; IsMaintenance is
        // true in both cases because it also looks at the flag.
        var state = ParseState(ReadRaw(snapshot, "maintenanceState"), maintenance);
        return new FirebaseMaintenanceInfo(
            state,
            maintenance,
            GetString(snapshot, "maintenanceMessage"),
            GetDateTime(snapshot, "scheduledStartAt"),
            GetDateTime(snapshot, "maintenanceStartedAt"),
            GetDateTime(snapshot, "expectedEndAt"),
            GetDateTime(snapshot, "updatedAt"));
    }

    /// <summary>Equal states, flags, ordinally equal messages and the four times alike.</summary>
    public static bool IsSame(FirebaseMaintenanceInfo left, FirebaseMaintenanceInfo right) =>
        left.State == right.State && left.Maintenance == right.Maintenance &&
        string.Equals(left.Message, right.Message, StringComparison.Ordinal) &&
        left.ScheduledStartAt == right.ScheduledStartAt && left.MaintenanceStartedAt == right.MaintenanceStartedAt &&
        left.ExpectedEndAt == right.ExpectedEndAt && left.UpdatedAt == right.UpdatedAt;

    /// <summary>A boolean as it is, a number other than 0, or the text "true" (any case); false otherwise.</summary>
    public static bool GetBoolean(DocumentSnapshot? snapshot, string field)
    {
        try
        {
            // The type decides: the number 1 is true, but the text "1" is false, since only "true"
            // counts among texts.
            return ReadRaw(snapshot, field) switch
            {
                null => false,
                bool b => b,
                long l => l != 0,
                double d => d != 0,
                string s when string.Equals(s, "true", StringComparison.OrdinalIgnoreCase) => true,
                string s when string.Equals(s, "false", StringComparison.OrdinalIgnoreCase) => false,
                _ => false,
            };
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or KeyNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// An absent field gives empty text, never null. Numbers are formatted in the invariant
    /// culture, so 1.5 reads "1.5" whatever the device's language.
    /// </summary>
    public static string GetString(DocumentSnapshot? snapshot, string field)
    {
        try
        {
            return ReadRaw(snapshot, field) switch
            {
                null => string.Empty,
                IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                var value => value.ToString() ?? string.Empty,
            };
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or KeyNotFoundException)
        {
            return string.Empty;
        }
    }

    /// <summary>
    /// A timestamp as its UTC time, a date-time unchanged, or the value's text parsed in the invariant culture (a time
    /// without a zone is taken as UTC); none when missing or unreadable.
    /// </summary>
    public static DateTime? GetDateTime(DocumentSnapshot? snapshot, string field)
    {
        try
        {
            var value = ReadRaw(snapshot, field);
            switch (value)
            {
                case null:
                    return null;
                case DocumentTimestamp timestamp:
                    return timestamp.ToDateTime();
                case DateTime dateTime:
                    return dateTime;
            }

            // The text is adjusted to UTC: 09:00 with the offset +09:00 becomes 00:00, while 09:00
            // without an offset stays 09:00.
            var text = value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value.ToString();
            return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)
                ? parsed
                : null;
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or KeyNotFoundException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>A state name in any letter case or an integer; anything else the maintenance flag decides.</summary>
    public static FirebaseMaintenanceState ParseState(object? value, bool maintenance)
    {
        var fallback = maintenance ? FirebaseMaintenanceState.Maintenance : FirebaseMaintenanceState.Normal;
        switch (value)
        {
            // The range test keeps the cast from wrapping: 4294967296 would become 0, which is
            // Normal, and instead takes the fallback. A number in range is passed on even if no
            // state has that value.
            case long number when number is >= int.MinValue and <= int.MaxValue:
                return (FirebaseMaintenanceState)(int)number;
            case string text:
                var trimmed = text.Trim();
                // Digits are tried before names: " 2 " gives Maintenance, "scheduled" matches by
                // name, and "paused" matches nothing and leaves the decision to the flag.
                if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
                {
                    return (FirebaseMaintenanceState)parsed;
                }

                foreach (var state in Enum.GetValues<FirebaseMaintenanceState>())
                {
                    if (string.Equals(state.ToString(), trimmed, StringComparison.OrdinalIgnoreCase))
                    {
                        return state;
                    }
                }

                return fallback;
            default:
                return fallback;
        }
    }

    public static string GetExceptionSummary(Exception? exception)
    {
        if (exception == null)
        {
            return "Exception:Unknown";
        }

        // Goes to the innermost cause, so a wrapper such as an AggregateException does not hide
        // the real error; only a functions error adds its code.
        var root = exception.GetBaseException();
        if (root is FunctionsException functions)
        {
            return string.Format(CultureInfo.InvariantCulture, "Exception:{0}, ErrorCode:{1}, Message:{2}", root.GetType().Name, functions.ErrorCode, root.Message);
        }

        return "Exception:" + root.GetType().Name + ", Message:" + root.Message;
    }

    /// <summary>
    /// Folds a missing snapshot, document or field into null, so the typed readers have one absent
    /// case to handle and GetValue is asked only for a field that exists.
    /// </summary>
    private static object? ReadRaw(DocumentSnapshot? snapshot, string field) =>
        snapshot != null && snapshot.Exists && snapshot.ContainsField(field) ? snapshot.GetValue(field) : null;

    private void OnSnapshot(DocumentSnapshot? snapshot, int session)
    {
        if (snapshot == null || session != _subscriptionSession || snapshot.IsFromCache)
        {
            return;
        }

        var parsed = Parse(snapshot);
        // The comparison has to run before Current is overwritten, or every version would equal
        // itself and no change would be announced.
        var unchanged = _hasServerSnapshot && IsSame(Current, parsed);
        Current = parsed;
        _hasServerSnapshot = true;
        if (unchanged)
        {
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Maintenance] State changed. State:{0}, Maintenance:{1}, Message:{2}", parsed.State, parsed.IsMaintenance, parsed.Message));
        StateChanged?.Invoke(parsed);
    }

    /// <summary>
    /// Runs beside the subscription and only logs. The task is expected to last until Release, so
    /// its end is reported while the session is still current and passes silently after a release.
    /// </summary>
    private async Task ObserveListenerTaskAsync(ListenerRegistration? listener, int session)
    {
        if (listener?.ListenerTask == null)
        {
            Log.Error("[Maintenance] Listener creation failed. Path:" + DocumentPath);
            return;
        }

        try
        {
            await listener.ListenerTask;
            if (session == _subscriptionSession)
            {
                Log.Warn("[Maintenance] Listener completed unexpectedly. Path:" + DocumentPath);
            }
        }
        catch (Exception ex)
        {
            if (session == _subscriptionSession)
            {
                Log.Error("[Maintenance] Listener failed. " + GetExceptionSummary(ex));
            }
        }
    }
}
