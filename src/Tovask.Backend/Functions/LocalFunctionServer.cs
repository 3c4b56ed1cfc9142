using Newtonsoft.Json.Linq;
using tovask.Backend.Auth;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Hosting;

namespace tovask.Backend.Functions;

/// <summary>
/// The local server that answers callable functions on this machine. The game supplies each function's answer (its
/// local server handler); the server decides whether the call is accepted (injected failures, maintenance, the player's
/// game session), answers on the main loop a frame later, never synchronously, and merges the changed data of every
/// successful answer into the player's authoritative account document (<see cref="AccountStore"/>).
/// Main thread only; one instance per process (<see cref="Instance"/>), replaceable by tests with <see cref="Use"/>.
/// </summary>
public sealed class LocalFunctionServer : IDisposable
{
    public const string SessionInvalidErrorCode = "SESSION_INVALID";
    public const string MaintenanceErrorCode = "MAINTENANCE_MODE";
    public const string DatabaseFileName = "backend.db";
    public const string NetworkFailMessage = "NetworkFail";

    private static LocalFunctionServer? _instance;
    private static IDisposable? _copyTicks;
    private ReceiptRecord? _receiptWithAnswer;
    private string _explicitUserId = string.Empty;
    private bool _tokenRequired;

    public LocalFunctionServer(AccountStore store, DocumentSchema? schema = null)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        Schema = schema ?? new DocumentSchema();
        Auth = new LocalAuthServer(store.Users);
    }

    /// <summary>
    /// The one switch: while on (the default), every request is answered by its local handler on this server,
    /// also those that would otherwise always go to the remote back end.
    /// </summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Set to "1" to allow <see cref="DeveloperFailuresVariable"/> for a player's build.</summary>
    public const string DeveloperFlagVariable = "TOVASK_DEVELOPER";

    /// <summary>Failures to inject from the start (the list <see cref="FailureInjection.ApplySpec"/> reads).</summary>
    public const string DeveloperFailuresVariable = "TOVASK_DEV_FAILURES";

    /// <summary>The process's server, opened on first use in the data folder.</summary>
    public static LocalFunctionServer Instance
    {
        get
        {
            if (_instance == null)
            {
                Use(new LocalFunctionServer(OpenStore(Application.PersistentDataPath)));
                Application.Quitting += CheckpointInstance;
                Application.Paused += paused =>
                {
                    if (paused)
                    {
                        CheckpointInstance();
                    }
                };
                _instance!.ApplyDeveloperFailures(
                    System.Environment.GetEnvironmentVariable(DeveloperFlagVariable),
                    System.Environment.GetEnvironmentVariable(DeveloperFailuresVariable));
            }

            return _instance;
        }
    }

    public static bool HasInstance => _instance != null;

    /// <summary>
    /// Opens the account store of the data folder <paramref name="dataFolder"/> as the game does: a lost or damaged
    /// <see cref="DatabaseFileName"/> is put back from its newest whole recovery copy (<see cref="AccountStore.OpenOrRecover"/>),
    /// and copies are made while the game runs. The device store is opened first: saves in it mean this is no new
    /// installation, so a back end found empty or missing is reported as lost rather than begun anew in silence.
    /// </summary>
    public static AccountStore OpenStore(string dataFolder) => AccountStore.OpenOrRecover(
        Path.Combine(dataFolder, DatabaseFileName),
        () => tovask.Engine.Storage.KeyValueStore.IsPersistent && tovask.Engine.Storage.KeyValueStore.Current.Keys().Count > 0);

    /// <summary>
    /// Closes the process's server at the end of the game: a recovery copy of its store is made (when it changed since
    /// the last) and its log is copied into <see cref="DatabaseFileName"/>.
    /// </summary>
    public static void Shutdown()
    {
        _instance?.Store.CopyNow();
        Use(null);
    }

    // Quitting or pausing: a game ended without another word leaves every account in the file itself.
    private static void CheckpointInstance() => _instance?.Store.Checkpoint();

    public AccountStore Store { get; }

    /// <summary>The authentication service whose users and ID tokens this server checks.</summary>
    public LocalAuthServer Auth { get; }

    /// <summary>The error code of a call whose ID token the server does not accept.</summary>
    public const string UnauthenticatedErrorCode = "UNAUTHENTICATED";

    /// <summary>Which members of an answer's changed data belong in the account document.</summary>
    public DocumentSchema Schema { get; set; }

    public FailureInjection Failures { get; } = new();

    /// <summary>Raised for every call as it arrives, before it is checked (diagnostics and tests).</summary>
    public event Action<LocalCall>? CallReceived;

    /// <summary>Raised once an accepted call's changed data is merged into the account document (and after a session
    /// start), with that data: the server's own follow-ups, such as rewriting the documents that announce a change. For
    /// a change of the account document it runs inside the change's transaction, so what it writes to the store is
    /// committed with the change (or, should it throw, neither is).</summary>
    public event Action<LocalCall, JObject>? Applied;

    /// <summary>The function whose answer's "sessionId" opens the player's game session.</summary>
    public string SessionStartCallable { get; set; } = "startSessionCallable";

    /// <summary>The function that closes the player's game session.</summary>
    public string SessionEndCallable { get; set; } = "endSessionCallable";

    /// <summary>Extra seconds of unscaled time an answer waits beyond the one frame (0 by default).</summary>
    public double SimulatedLatencySeconds { get; set; }

    /// <summary>The environment of the signed-in player whose account the calls act on.</summary>
    public string Environment { get; private set; } = string.Empty;

    /// <summary>The signed-in player whose account the calls act on; empty for the anonymous account.</summary>
    public string UserId { get; private set; } = string.Empty;

    /// <summary>The user whose checked ID token came with the call being answered; empty for a call without one.</summary>
    public string CallerUserId { get; private set; } = string.Empty;

    /// <summary>
    /// Applies a developer failure list, only when the developer flag is "1"; without the flag a list is ignored with
    /// a warning, so a player cannot break their game by accident.
    /// </summary>
    public void ApplyDeveloperFailures(string? developerFlag, string? spec)
    {
        if (string.IsNullOrWhiteSpace(spec))
        {
            return;
        }

        if (!string.Equals(developerFlag?.Trim(), "1", StringComparison.Ordinal))
        {
            Log.Warn("[LocalServer] " + DeveloperFailuresVariable + " is ignored without " + DeveloperFlagVariable + "=1.");
            return;
        }

        foreach (var rejected in Failures.ApplySpec(spec))
        {
            Log.Warn("[LocalServer] Unknown developer failure ignored: " + rejected);
        }

        Log.Warn("[LocalServer] Developer failures active: " + spec);
    }

    /// <summary>Replaces the process's server (tests); the previous one is disposed.</summary>
    public static void Use(LocalFunctionServer? server)
    {
        if (!ReferenceEquals(_instance, server))
        {
            _copyTicks?.Dispose();
            _copyTicks = null;
            _instance?.Dispose();

            // A store with recovery copies starts one every few minutes of play, on a worker, after a frame's work.
            if (server?.Store.Copies != null)
            {
                _copyTicks = FrameLoop.AddHandler(FramePhase.EndOfFrame, () => _instance?.Store.CopyIfDue(GameTime.UnscaledTimeAsDouble));
            }
        }

        _instance = server;
    }

    /// <summary>
    /// Directs the calls that follow at the account of a player in an environment, also those without an ID token: for
    /// developer accounts and tests, which have no signed-in user to prove. A signed-in player's calls are bound with
    /// <see cref="BindEnvironment"/> and act for the user their token proves.
    /// </summary>
    public void BindAccount(string environment, string userId)
    {
        Environment = environment ?? string.Empty;
        UserId = userId ?? string.Empty;
        _explicitUserId = UserId;
        _tokenRequired = false;
    }

    /// <summary>
    /// Directs the calls that follow at an environment; each acts for the user its ID token proves, and a call without
    /// a token acts for no one (a call that needs the game session is refused).
    /// </summary>
    public void BindEnvironment(string environment)
    {
        Environment = environment ?? string.Empty;
        _explicitUserId = string.Empty;
        _tokenRequired = true;
    }

    /// <summary>A copy of the bound player's account document (empty when the player has none yet).</summary>
    public JObject GetAccountDocument() => Store.Load(Environment, UserId);

    /// <summary>
    /// A copy of the bound player's account document for the answer being built (as <see cref="GetAccountDocument"/>):
    /// the store keeps the document it read, so the answer's changed data is merged into that rather than into the
    /// document read and parsed once more, as long as the stored document is still the one read (a handler that writes
    /// the document itself makes the merge start from what it wrote). The copy is the handler's own.
    /// </summary>
    public JObject GetAnswerAccountDocument() => GetAccountDocument();

    /// <summary>Ends the bound player's game session, as another device signing in would.</summary>
    public void InvalidateSession() => Store.ClearSession(Environment, UserId);

    /// <summary>
    /// Answers one call. Refusals come back as an envelope with "errorCode" and "message"; an unreachable network raises
    /// <see cref="FunctionsException"/>; a handler that throws is logged and its exception passes to the caller.
    /// </summary>
    public async Task<JObject> InvokeAsync(LocalCall call, Func<JObject> simulate, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(simulate);
        CallReceived?.Invoke(call);
        await GameTask.NextFrame(ct);
        if (SimulatedLatencySeconds > 0)
        {
            await GameTask.Delay(SimulatedLatencySeconds, unscaled: true, ct);
        }

        if (Failures.NetworkFailure)
        {
            throw new FunctionsException(FunctionsErrorCode.Unavailable, NetworkFailMessage);
        }

        if (!string.IsNullOrEmpty(call.AuthToken))
        {
            // A signed-in caller is known by its checked ID token, never by what it claims.
            var verified = Auth.VerifyIdToken(call.AuthToken);
            if (verified == null)
            {
                return CallEnvelope.Failure(UnauthenticatedErrorCode, "The ID token is not valid.");
            }

            UserId = verified.UserId;
            CallerUserId = verified.UserId;
        }
        else
        {
            // Without a token a call acts for no user a previous call proved: only for one bound by name.
            UserId = _explicitUserId;
            CallerUserId = string.Empty;
            if (call.RequiresSession && _tokenRequired)
            {
                return CallEnvelope.Failure(UnauthenticatedErrorCode, "The call carries no ID token.");
            }
        }

        var injected = Failures.TakeFunctionFailure(call.Callable);
        if (injected != null)
        {
            return CallEnvelope.Failure(injected, injected);
        }

        if (Failures.Maintenance && call.BlockedDuringMaintenance)
        {
            return CallEnvelope.Failure(MaintenanceErrorCode, Failures.MaintenanceMessage);
        }

        if (call.RequiresSession && (Failures.SessionInvalid || !IsOpenSession(call.SessionId)))
        {
            return CallEnvelope.Failure(SessionInvalidErrorCode, "Session is invalid.");
        }

        JObject envelope;
        ReceiptRecord? receipt;
        _receiptWithAnswer = null;
        try
        {
            try
            {
                envelope = simulate() ?? new JObject();
            }
            catch (Exception ex) when (!IsOutOfSpace(ex))
            {
                Log.Exception(ex, "[LocalServer] " + call.Callable + " simulation failed");
                throw;
            }
            finally
            {
                receipt = _receiptWithAnswer;
                _receiptWithAnswer = null;
            }

            if (string.IsNullOrEmpty(envelope.Value<string?>("errorCode")))
            {
                Accept(call, envelope["data"] as JObject, receipt);
            }
        }
        catch (Exception ex) when (IsOutOfSpace(ex))
        {
            // Nothing of the call was stored (its transaction is rolled back): it is answered as an unreachable server,
            // so the game keeps what it has and sends it again as it would after a failed network.
            Log.Error("[LocalServer] " + call.Callable + " could not be stored in " + (Store.FilePath ?? "memory") + ": " +
                      tovask.Engine.Storage.StorageFailure.DiskFull + ". It is answered as a failed network.");
            throw new FunctionsException(FunctionsErrorCode.Unavailable, NetworkFailMessage);
        }

        return envelope;
    }

    private bool IsOutOfSpace(Exception ex) => tovask.Engine.Storage.StorageFailure.IsOutOfSpace(ex, Store.FilePath);

    /// <summary>
    /// Asks that <paramref name="record"/> be written together with the changed data of the answer the current handler
    /// is building (one transaction); it is dropped when the answer is a refusal. Only valid inside a handler.
    /// </summary>
    public void RecordReceiptWithAnswer(ReceiptRecord record) => _receiptWithAnswer = record ?? throw new ArgumentNullException(nameof(record));

    public void Dispose() => Store.Dispose();

    private bool IsOpenSession(string sessionId)
    {
        if (string.IsNullOrEmpty(sessionId))
        {
            return false;
        }

        return string.Equals(Store.GetSession(Environment, UserId), sessionId, StringComparison.Ordinal);
    }

    private void Accept(LocalCall call, JObject? data, ReceiptRecord? receipt)
    {
        if (string.Equals(call.Callable, SessionStartCallable, StringComparison.Ordinal))
        {
            var sessionId = data?.Value<string?>("sessionId");
            if (!string.IsNullOrEmpty(sessionId))
            {
                Store.SetSession(Environment, UserId, sessionId, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            }

            Applied?.Invoke(call, data ?? new JObject());
            return;
        }

        if (string.Equals(call.Callable, SessionEndCallable, StringComparison.Ordinal))
        {
            if (IsOpenSession(call.SessionId))
            {
                Store.ClearSession(Environment, UserId);
            }

            return;
        }

        if (data == null)
        {
            if (receipt != null)
            {
                Store.Receipts.Write(receipt);
            }

            return;
        }

        var changed = data["updatedData"] as JObject ?? data;
        if (Environment.Length == 0)
        {
            // Answered before any environment was bound (the sign-in's own answer): no account of the player's is
            // meant, so nothing is stored under an empty environment.
            if (receipt != null)
            {
                Store.Receipts.Write(receipt);
            }

            Applied?.Invoke(call, changed);
            return;
        }

        // The change and the server's follow-ups of it (the documents that announce it) are one transaction: a run's end
        // with its quest state lands whole, with one durable commit, or not at all.
        Store.ApplyAnswer(Environment, UserId, changed, call.ReplaceData, Schema, receipt, () => Applied?.Invoke(call, changed));
    }
}
