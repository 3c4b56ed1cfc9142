namespace tovask.Backend.Documents;

/// <summary>One collection of a <see cref="DocumentDatabase"/>, by path, and the queries on it. A value; main thread.</summary>
public sealed class CollectionReference
{
    internal CollectionReference(DocumentDatabase database, string path)
    {
        Database = database;
        Path = path;
    }

    public DocumentDatabase Database { get; }

    public string Path { get; }

    /// <summary>The documents whose field holds exactly this text.</summary>
    public Query WhereEqualTo(string field, string value) => new(this, field, value);

    public DocumentReference Document(string id) => Database.DocumentAt(Path + "/" + id);
}

/// <summary>A filter on a collection: the documents whose field equals a text (ordinal). A value; main thread.</summary>
public sealed class Query
{
    private readonly string _field;
    private readonly string _value;

    internal Query(CollectionReference collection, string field, string value)
    {
        Collection = collection;
        _field = field;
        _value = value;
    }

    public CollectionReference Collection { get; }

    /// <summary>Whether a document matches the filter.</summary>
    public bool Matches(DocumentSnapshot document) =>
        document.Exists && document.ContainsField(_field) && document.GetValue(_field) is string text && string.Equals(text, _value, StringComparison.Ordinal);

    /// <summary>
    /// Follows the matching documents: the callback receives the server's matching set a frame later, with every
    /// document named as added, and after every write to the collection the set again with what changed since.
    /// Metadata-only snapshots are delivered too when asked for (the local service has none of its own).
    /// </summary>
    public ListenerRegistration Listen(Action<QuerySnapshot> callback, bool includeMetadataChanges = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _ = includeMetadataChanges;
        return Collection.Database.AddQueryListener(Collection.Path, Matches, callback);
    }
}

/// <summary>What happened to one document between two query snapshots.</summary>
public enum DocumentChangeType
{
    Added,
    Modified,
    Removed,
}

/// <summary>One document's change in a query snapshot. A value.</summary>
public sealed record DocumentChange(DocumentChangeType ChangeType, DocumentSnapshot Document);

/// <summary>One version of a query's matching documents and the changes since the last one. Read-only; main thread.</summary>
public sealed class QuerySnapshot
{
    public QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents, IReadOnlyList<DocumentChange> changes, bool isFromCache)
    {
        Documents = documents;
        DocumentChanges = changes;
        IsFromCache = isFromCache;
    }

    public IReadOnlyList<DocumentSnapshot> Documents { get; }

    public IReadOnlyList<DocumentChange> DocumentChanges { get; }

    public bool IsFromCache { get; }
}
