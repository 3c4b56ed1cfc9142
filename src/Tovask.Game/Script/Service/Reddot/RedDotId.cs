using System.Globalization;

namespace tovask;

/// <summary>A badge: its key and an optional sub id (0 for the key's own badge, else one instance under the key).
/// Compared by value.</summary>
public readonly record struct RedDotId(RedDotKey key, int subId = 0)
{
    public bool IsValid => key != RedDotKey.None;

    public static RedDotId Of(RedDotKey key, int subId = 0) => new(key, subId);

    public bool Equals(RedDotId other) => key == other.key && subId == other.subId;

    public override int GetHashCode() => unchecked(((int)key * 397) ^ subId);

    /// <summary>"key:subId", or the key alone for sub id 0 (the number when the value has no name).</summary>
    public override string ToString()
    {
        var name = Enum.IsDefined(key) ? key.ToString() : ((int)key).ToString(CultureInfo.InvariantCulture);
        return subId == 0 ? name : name + ":" + subId.ToString(CultureInfo.InvariantCulture);
    }
}
