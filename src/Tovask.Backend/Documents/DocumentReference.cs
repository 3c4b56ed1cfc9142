namespace tovask.Backend.Documents;

/// <summary>One document of a <see cref="DocumentDatabase"/>, by path. A value; main thread.</summary>
public sealed class DocumentReference
{
    internal DocumentReference(DocumentDatabase database, string path)
    {
        Database = database;
        Path = path;
    }

    public DocumentDatabase Database { get; }

    public string Path { get; }

    /// <summary>
    /// Follows the document: the callback receives the server's current version a frame later and every later
    /// version as it is written, each on the main loop. Metadata-only changes are delivered too when asked for
    /// (the local service has none of its own).
    /// </summary>
    public ListenerRegistration Listen(Action<DocumentSnapshot> callback, bool includeMetadataChanges = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _ = includeMetadataChanges;
        return Database.AddListener(Path, callback);
    }

    /// <summary>Reads the document once from the server (never from the cache); resolves a frame later.</summary>
    public Task<DocumentSnapshot> GetSnapshotFromServerAsync() => Database.ReadFromServerAsync(Path);
}
