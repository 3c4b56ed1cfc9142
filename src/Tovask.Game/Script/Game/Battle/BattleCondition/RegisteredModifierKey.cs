namespace tovask;

/// <summary>A modifier that a buff manager wrote into its camp's registry: source key, stat and target. A plain value.</summary>
public readonly record struct RegisteredModifierKey(string SourceKey, StatusItem StatusItem, int TargetId)
{
    public bool Equals(RegisteredModifierKey other) =>
        string.Equals(SourceKey, other.SourceKey, StringComparison.Ordinal) && StatusItem == other.StatusItem &&
        TargetId == other.TargetId;

    public override int GetHashCode()
    {
        unchecked
        {
            var hash = SourceKey != null ? StringComparer.Ordinal.GetHashCode(SourceKey) : 0;
            hash = (hash * 397) ^ (int)StatusItem;
            return (hash * 397) ^ TargetId;
        }
    }
}
