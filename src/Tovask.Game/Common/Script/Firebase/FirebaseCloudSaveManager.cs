using Newtonsoft.Json.Linq;
using tovask.Backend.Apps;
using tovask.Backend.Documents;
using tovask.Engine;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// Keeps one copy of the player's account data in the back end's cloud-save slot ("users/{uid}/data/user_data" with
/// the text, "meta_info" with the server's time of the last save), written together. Bound to the signed-in user after
/// every sign-in and unbound when a game app is activated. One save is written at a time: a save asked for while one
/// is on its way waits, and of several waiting only the newest is written (the others answer with its result), so an
/// older state never lands last; the back end also refuses a save older than the one it holds. Only sizes and
/// outcomes are logged, never the account. Main thread; a component of the back-end manager's object.
/// </summary>
public sealed class FirebaseCloudSaveManager : Behaviour, IFirebaseCloudSaveManager
{
    public const string COLLECTION_NAME = "users";
    public const string DOC_DATA = "user_data";
    public const string DOC_METADATA = "meta_info";
    public const string FIELD_JSON = "json_data";
    public const string FIELD_TIME = "updated_at";

    private DocumentDatabase? _db;
    private string? _userId;
    private Task<bool>? _writing;
    private PendingSave? _waiting;

    /// <summary>The signed-in user's ID token for the back end's check; the back-end manager's unless a test sets it.</summary>
    public static Func<string?> IdToken { get; set; } = () => FirebasePostManager.AuthTokenProvider?.Invoke();

    public bool IsBound => _db != null && !string.IsNullOrEmpty(_userId);

    public void Init(BackendApp app, string userId)
    {
        if (app == null)
        {
            Log.Error("[CloudSave] Init failed. FirebaseApp is null.");
            _db = null;
            _userId = null;
            return;
        }

        _db = DocumentDatabase.GetInstance(app);
        _userId = userId;
        Log.Info("[CloudSave] Init. Project:" + app.Options.ProjectId + ", UID:" + userId);
    }

    public void Release()
    {
        _db = null;
        _userId = null;
    }

    /// <summary>Saves the text with the time it was taken; true when the back end stored it (or a newer one that replaced it).</summary>
    public Task<bool> SaveJsonAsync(string jsonString) => SaveJsonAsync(jsonString, Timef.time);

    public Task<bool> SaveJsonAsync(string jsonString, DateTime takenAtUtc)
    {
        if (!IsBound)
        {
            return Task.FromResult(false);
        }

        if (_writing == null && _waiting == null)
        {
            _writing = WriteAsync(_db!, _userId!, jsonString, takenAtUtc);
            return _writing;
        }

        // A save is on its way: wait behind it; a newer waiting save takes the place of one still waiting.
        var pending = new PendingSave(jsonString, takenAtUtc);
        if (_waiting != null)
        {
            _waiting.Next = pending;
            _waiting.Replaced.TrySetResult(true);
        }

        _waiting = pending;
        return AwaitTurnAsync(pending);
    }

    /// <summary>The server's time of the last save, or <see cref="DateTime.MinValue"/> when unknown.</summary>
    public async Task<DateTime> GetLastSaveTimeAsync()
    {
        if (!IsBound)
        {
            return DateTime.MinValue;
        }

        var (outcome, fields) = await _db!.ReadCloudSaveAsync(IdToken(), _userId!, DOC_METADATA);
        if (outcome != CloudSaveOutcome.Saved)
        {
            Log.Error("[CloudSave] GetTime Failed: " + outcome);
            return DateTime.MinValue;
        }

        return fields?[FIELD_TIME] is JObject stamp
            ? new DocumentTimestamp(stamp.Value<long?>("seconds") ?? 0, stamp.Value<int?>("nanoseconds") ?? 0).ToDateTime()
            : DateTime.MinValue;
    }

    public async Task<LoadResult> LoadJsonAsync()
    {
        if (!IsBound)
        {
            return new LoadResult(false, null);
        }

        var (outcome, fields) = await _db!.ReadCloudSaveAsync(IdToken(), _userId!, DOC_DATA);
        if (outcome != CloudSaveOutcome.Saved)
        {
            Log.Error("[CloudSave] Load Failed: " + outcome);
            return new LoadResult(false, null);
        }

        if (fields == null || fields[FIELD_JSON] is not JValue { Type: JTokenType.String } text)
        {
            Log.Warn("[CloudSave] No data found.");
            return new LoadResult(true, null);
        }

        Log.Info("[CloudSave] JSON Loaded.");
        return new LoadResult(true, (string)text!);
    }

    private async Task<bool> AwaitTurnAsync(PendingSave pending)
    {
        while (true)
        {
            if (pending.Replaced.Task.IsCompleted)
            {
                // A newer save took this one's place: its answer is this one's.
                var answer = await pending.Next!.Result.Task;
                pending.Result.TrySetResult(answer);
                return answer;
            }

            if (_writing == null)
            {
                break;
            }

            await Task.WhenAny(_writing, pending.Replaced.Task);
        }

        _waiting = null;
        bool saved = false;
        try
        {
            if (IsBound)
            {
                _writing = WriteAsync(_db!, _userId!, pending.Json, pending.TakenAt);
                saved = await _writing;
            }
        }
        finally
        {
            pending.Result.TrySetResult(saved);
        }

        return saved;
    }

    private async Task<bool> WriteAsync(DocumentDatabase db, string userId, string json, DateTime takenAtUtc)
    {
        try
        {
            var outcome = await db.CommitCloudSaveAsync(IdToken(), userId, json, takenAtUtc);
            if (outcome == CloudSaveOutcome.Saved)
            {
                Log.Info("[CloudSave] JSON Saved Successfully.");
                return true;
            }

            Log.Error("[CloudSave] Save Failed: " + outcome);
            return false;
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or IOException)
        {
            Log.Error("[CloudSave] Save Failed: " + ex.Message);
            return false;
        }
        finally
        {
            _writing = null;
        }
    }

    /// <summary>The outcome of a load: whether the read worked, and the stored text (null when none was stored).</summary>
    public readonly record struct LoadResult(bool success, string? jsonString);

    private sealed class PendingSave
    {
        public PendingSave(string json, DateTime takenAt)
        {
            Json = json;
            TakenAt = takenAt;
        }

        public string Json { get; }

        public DateTime TakenAt { get; }

        /// <summary>The save that took this one's place, once one did.</summary>
        public PendingSave? Next { get; set; }

        public TaskCompletionSource<bool> Replaced { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource<bool> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
