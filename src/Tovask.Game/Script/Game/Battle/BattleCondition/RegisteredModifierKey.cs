namespace tovask;

/// <summary>
/// A modifier that a buff manager wrote into its camp's registry: source key, stat and target. A plain value; its hash
/// is taken once, when the key is made (the buff sync looks every key up several times).
/// </summary>
public readonly record struct RegisteredModifierKey(string SourceKey, StatusItem StatusItem, int TargetId)
{
    private readonly int _hash = Hash(SourceKey, StatusItem, TargetId);

    public bool Equals(RegisteredModifierKey other) =>
        string.Equals(SourceKey, other.SourceKey, StringComparison.Ordinal) && StatusItem == other.StatusItem &&
        TargetId == other.TargetId;

    public override int GetHashCode() => _hash;

    private static int Hash(string? sourceKey, StatusItem statusItem, int targetId)
    {
        unchecked
        {
            var hash = sourceKey != null ? StringComparer.Ordinal.GetHashCode(sourceKey) : 0;
            hash = (hash * 397) ^ (int)statusItem;
            return (hash * 397) ^ targetId;
        }
    }
}
