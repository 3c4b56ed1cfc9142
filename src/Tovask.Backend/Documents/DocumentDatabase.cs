using Newtonsoft.Json.Linq;
using tovask.Backend.Apps;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask.Backend.Documents;

/// <summary>
/// The document service of one project on this machine, stand-in for the platform's document database: documents
/// live in the local server's SQLite file (<see cref="DocumentStore"/>), snapshot listeners receive the server's
/// version a frame after they start and after every write, and reads answer a frame later. Writes come from the local
/// back end itself (its developer switches and tests), never from the game client. Main thread only; one instance per
/// project for the life of the process (tests forget them with <see cref="ResetForTests"/>).
/// </summary>
public sealed class DocumentDatabase
{
    private static readonly Dictionary<string, DocumentDatabase> Databases = new(StringComparer.Ordinal);
    private readonly List<ListenerRegistration> _listeners = new();
    private readonly Func<DocumentStore> _store;

    private DocumentDatabase(string projectId, Func<DocumentStore> store)
    {
        ProjectId = projectId;
        _store = store;
    }

    public string ProjectId { get; }

    /// <summary>The number of listeners following documents of this project.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>The document service of the app's project, on the process's local server.</summary>
    public static DocumentDatabase GetInstance(BackendApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return ForProject(app.Options.ProjectId);
    }

    /// <summary>The document service of a project, on the process's local server.</summary>
    public static DocumentDatabase ForProject(string projectId)
    {
        ArgumentException.ThrowIfNullOrEmpty(projectId);
        if (!Databases.TryGetValue(projectId, out var database))
        {
            database = new DocumentDatabase(projectId, () => LocalFunctionServer.Instance.Store.Documents);
            Databases[projectId] = database;
        }

        return database;
    }

    /// <summary>Stops every listener and forgets every instance (tests).</summary>
    public static void ResetForTests()
    {
        foreach (var database in Databases.Values.ToList())
        {
            foreach (var listener in database._listeners.ToList())
            {
                listener.Stop();
            }
        }

        Databases.Clear();
    }

    public DocumentReference Document(string collection, string document)
    {
        ArgumentException.ThrowIfNullOrEmpty(collection);
        ArgumentException.ThrowIfNullOrEmpty(document);
        return new DocumentReference(this, collection + "/" + document);
    }

    /// <summary>The document at a path of collection and document names ("users/u1/mailState/summary").</summary>
    public DocumentReference DocumentAt(string path)
    {
        if (!IsPath(path, even: true))
        {
            throw new ArgumentException("A document path has an even number of non-empty segments: " + path, nameof(path));
        }

        return new DocumentReference(this, path);
    }

    /// <summary>The collection at a path of collection and document names ("users/u1/notifications").</summary>
    public CollectionReference Collection(string path)
    {
        if (!IsPath(path, even: false))
        {
            throw new ArgumentException("A collection path has an odd number of non-empty segments: " + path, nameof(path));
        }

        return new CollectionReference(this, path);
    }

    /// <summary>The documents directly in the collection, in path order.</summary>
    public List<DocumentSnapshot> List(string collectionPath) =>
        _store().List(ProjectId, collectionPath).Select(d => new DocumentSnapshot(d.Path, d.Fields, isFromCache: false)).ToList();

    /// <summary>The stored fields of a document, or null when it does not exist.</summary>
    public JObject? Read(string path) => _store().Get(ProjectId, path);

    /// <summary>Writes the document whole and tells its listeners on the next frame.</summary>
    public void Set(string path, JObject fields)
    {
        _store().Set(ProjectId, path, fields);
        NotifyLater(path);
    }

    /// <summary>The collection under a user's document that holds their cloud save.</summary>
    public const string CloudSaveCollection = "data";

    /// <summary>
    /// Writes a user's cloud save as the rules allow a client, answered a frame later: only for the user the ID token
    /// proves, both documents together ("user_data" with the text, "meta_info" with the server's time of the save and
    /// the client's own time of it), and never over a save the client made later (<see cref="CloudSaveOutcome.Stale"/>).
    /// </summary>
    public async Task<CloudSaveOutcome> CommitCloudSaveAsync(string? idToken, string userId, string json, DateTime clientSavedAtUtc)
    {
        await GameTask.NextFrame();
        var refusal = CheckOwner(idToken, userId);
        if (refusal != null)
        {
            return refusal.Value;
        }

        var metaPath = CloudSavePath(userId, "meta_info");
        var stored = Read(metaPath);
        var client = DocumentTimestamp.FromDateTime(clientSavedAtUtc);
        if (stored?["client_saved_at"] is JObject previous && Compare(Timestamp(previous), client) > 0)
        {
            return CloudSaveOutcome.Stale;
        }

        var now = DocumentTimestamp.FromDateTime(DateTime.UtcNow);
        _store().SetMany(ProjectId, new[]
        {
            (CloudSavePath(userId, "user_data"), new JObject { ["json_data"] = json }),
            (metaPath, new JObject { ["updated_at"] = Write(now), ["client_saved_at"] = Write(client) }),
        });
        NotifyLater(CloudSavePath(userId, "user_data"));
        NotifyLater(metaPath);
        return CloudSaveOutcome.Saved;
    }

    /// <summary>Reads one document of a user's cloud save for that user alone, answered a frame later; null fields when it does not exist.</summary>
    public async Task<(CloudSaveOutcome Outcome, JObject? Fields)> ReadCloudSaveAsync(string? idToken, string userId, string document)
    {
        await GameTask.NextFrame();
        var refusal = CheckOwner(idToken, userId);
        return refusal != null ? (refusal.Value, null) : (CloudSaveOutcome.Saved, Read(CloudSavePath(userId, document)));
    }

    public static string CloudSavePath(string userId, string document) => "users/" + userId + "/" + CloudSaveCollection + "/" + document;

    private CloudSaveOutcome? CheckOwner(string? idToken, string userId)
    {
        var verified = LocalFunctionServer.Instance.Auth.VerifyIdToken(idToken);
        if (verified == null)
        {
            return CloudSaveOutcome.Unauthenticated;
        }

        return string.Equals(verified.UserId, userId, StringComparison.Ordinal) && string.Equals(verified.Project, ProjectId, StringComparison.Ordinal)
            ? null
            : CloudSaveOutcome.PermissionDenied;
    }

    private static JObject Write(DocumentTimestamp time) => new() { ["seconds"] = time.Seconds, ["nanoseconds"] = time.Nanoseconds };

    private static DocumentTimestamp Timestamp(JObject value) => new(value.Value<long?>("seconds") ?? 0, value.Value<int?>("nanoseconds") ?? 0);

    private static int Compare(DocumentTimestamp a, DocumentTimestamp b) => a.Seconds != b.Seconds ? a.Seconds.CompareTo(b.Seconds) : a.Nanoseconds.CompareTo(b.Nanoseconds);

    /// <summary>Deletes the document and tells its listeners on the next frame.</summary>
    public void Delete(string path)
    {
        _store().Delete(ProjectId, path);
        NotifyLater(path);
    }

    /// <summary>Delivers the stored version to the document's listeners marked as coming from the device's cache, as
    /// the platform does while it has no server connection (tests).</summary>
    public void DeliverFromCache(string path)
    {
        foreach (var listener in _listeners.Where(l => l.Path == path).ToList())
        {
            listener.Deliver(true);
        }
    }

    /// <summary>Ends every listener of the document with an error, as the platform does when it drops a subscription (tests).</summary>
    public void FailListeners(string path, Exception error)
    {
        foreach (var listener in _listeners.Where(l => l.Path == path).ToList())
        {
            listener.Fail(error);
        }
    }

    internal ListenerRegistration AddListener(string path, Action<DocumentSnapshot> callback)
    {
        var listener = new ListenerRegistration(path, false, fromCache => callback(new DocumentSnapshot(path, Read(path), fromCache)), l => _listeners.Remove(l));
        _listeners.Add(listener);
        DeliverAsync(listener).Forget();
        return listener;
    }

    /// <summary>
    /// Follows the documents of a collection that match a filter: the first snapshot names every matching document
    /// as added; later ones name the documents that entered (added), changed while matching (modified) or left the
    /// filter or were deleted (removed) since the last snapshot. A snapshot from the device's cache repeats the state
    /// last delivered with no changes.
    /// </summary>
    internal ListenerRegistration AddQueryListener(string collectionPath, Func<DocumentSnapshot, bool> filter, Action<QuerySnapshot> callback)
    {
        var delivered = new Dictionary<string, string>(StringComparer.Ordinal);
        var listener = new ListenerRegistration(collectionPath, true, fromCache =>
        {
            var matching = List(collectionPath).Where(filter).ToList();
            if (fromCache)
            {
                callback(new QuerySnapshot(matching.Where(d => delivered.ContainsKey(d.Path)).Select(d => Cached(d)).ToList(), new List<DocumentChange>(), true));
                return;
            }

            var changes = new List<DocumentChange>();
            var now = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var document in matching)
            {
                var text = Read(document.Path)?.ToString(Newtonsoft.Json.Formatting.None) ?? string.Empty;
                now[document.Path] = text;
                if (!delivered.TryGetValue(document.Path, out var before))
                {
                    changes.Add(new DocumentChange(DocumentChangeType.Added, document));
                }
                else if (!string.Equals(before, text, StringComparison.Ordinal))
                {
                    changes.Add(new DocumentChange(DocumentChangeType.Modified, document));
                }
            }

            foreach (var gone in delivered.Keys.Where(p => !now.ContainsKey(p)).ToList())
            {
                changes.Add(new DocumentChange(DocumentChangeType.Removed, new DocumentSnapshot(gone, Read(gone), isFromCache: false)));
            }

            delivered.Clear();
            foreach (var (path, text) in now)
            {
                delivered[path] = text;
            }

            callback(new QuerySnapshot(matching, changes, false));
        }, l => _listeners.Remove(l));
        _listeners.Add(listener);
        DeliverAsync(listener).Forget();
        return listener;
    }

    internal async Task<DocumentSnapshot> ReadFromServerAsync(string path)
    {
        await GameTask.NextFrame();
        return new DocumentSnapshot(path, Read(path), isFromCache: false);
    }

    private static bool IsPath(string? path, bool even)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        var segments = path.Split('/');
        return segments.All(s => s.Length > 0) && (segments.Length % 2 == 0) == even;
    }

    private static DocumentSnapshot Cached(DocumentSnapshot document) => new(document.Path, document.ToFields(), isFromCache: true);

    private void NotifyLater(string path)
    {
        foreach (var listener in _listeners.Where(l => l.Follows(path)).ToList())
        {
            DeliverAsync(listener).Forget();
        }
    }

    private async Task DeliverAsync(ListenerRegistration listener)
    {
        await GameTask.NextFrame();
        if (listener.IsStopped)
        {
            return;
        }

        try
        {
            listener.Deliver(false);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Documents] Listener of " + listener.Path + " failed");
        }
    }
}
