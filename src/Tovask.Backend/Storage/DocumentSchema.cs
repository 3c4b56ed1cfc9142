namespace tovask.Backend.Storage;

/// <summary>
/// Which members of changed data belong in an account document, and how the items of a list member are told apart:
/// a list member names the item members that hold an item's key, tried in order; a record member has none.
/// Members the schema does not name (rewards, battle keys, session ids) never reach the stored document.
/// Built once at start-up by the game; read on the main thread.
/// </summary>
public sealed class DocumentSchema
{
    private readonly Dictionary<string, string[]> _members = new(StringComparer.Ordinal);

    /// <summary>Declares a list member whose items are keyed by the first present of <paramref name="keyMembers"/>.</summary>
    public DocumentSchema List(string member, params string[] keyMembers)
    {
        ArgumentException.ThrowIfNullOrEmpty(member);
        if (keyMembers.Length == 0)
        {
            throw new ArgumentException("A list member needs at least one key member.", nameof(keyMembers));
        }

        _members[member] = keyMembers;
        return this;
    }

    /// <summary>Declares a record member, merged member by member.</summary>
    public DocumentSchema Record(string member)
    {
        ArgumentException.ThrowIfNullOrEmpty(member);
        _members[member] = Array.Empty<string>();
        return this;
    }

    public bool Contains(string member) => _members.ContainsKey(member);

    /// <summary>The key members of a list member; empty for a record or an unknown member.</summary>
    public IReadOnlyList<string> KeyMembersOf(string member) =>
        _members.TryGetValue(member, out var keys) ? keys : Array.Empty<string>();

    public IEnumerable<string> Members => _members.Keys;
}
