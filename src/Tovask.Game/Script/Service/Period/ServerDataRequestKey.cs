/*
 * Identifies a cache entry by data key and group, so two separately built keys with equal parts
 * find the same dictionary entry. Keys without a data key can be built but are not valid, and the
 * cache turns them away.
 */
namespace tovask;

/// <summary>One entry of the request cache: a list's data key and the part of the list (0 for a whole list). Compared by value.</summary>
public readonly struct ServerDataRequestKey : IEquatable<ServerDataRequestKey>
{
    public ServerDataRequestKey(string? dataKey, int groupId)
    {
        this.dataKey = dataKey ?? string.Empty;
        this.groupId = groupId;
    }

    public string dataKey { get; }

    public int groupId { get; }

    /// <summary>
    /// Also covers a default value, whose dataKey is null because the constructor did not run.
    /// </summary>
    public bool IsValid => !string.IsNullOrEmpty(dataKey);

    public bool Equals(ServerDataRequestKey other) =>
        string.Equals(dataKey, other.dataKey, StringComparison.Ordinal) && groupId == other.groupId;

    public override bool Equals(object? obj) => obj is ServerDataRequestKey other && Equals(other);

    public override int GetHashCode()
    {
        if (dataKey == null)
        {
            return groupId;
        }

        // Overflow wraps here instead of throwing. The ordinal hash matches the ordinal comparison
        // in Equals, as a dictionary key requires.
        unchecked
        {
            return (StringComparer.Ordinal.GetHashCode(dataKey) * 397) ^ groupId;
        }
    }

    /// <summary>
    /// Group 3 of "a" reads "a:3", group 0 just "a".
    /// </summary>
    public override string ToString() =>
        groupId == 0 ? dataKey : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}", dataKey, groupId);

    public static bool operator ==(ServerDataRequestKey left, ServerDataRequestKey right) => left.Equals(right);

    public static bool operator !=(ServerDataRequestKey left, ServerDataRequestKey right) => !left.Equals(right);
}
