/*
 * Identifies a resource by consume type and id together, so that amounts can be kept per resource
 * in a dictionary, as GrowthSnapshot does with its reserved costs.
 */
namespace tovask;

/// <summary>A resource a cost is paid in: consume type and id. Value type; any thread.</summary>
public readonly struct ConsumeKey : IEquatable<ConsumeKey>
{
    public readonly ConsumeType consumeType;

    public readonly int consumeId;

    public ConsumeKey(ConsumeType consumeType, int consumeId)
    {
        this.consumeType = consumeType;
        this.consumeId = consumeId;
    }

    public bool Equals(ConsumeKey other) => consumeType == other.consumeType && consumeId == other.consumeId;

    public override bool Equals(object? obj) => obj is ConsumeKey other && Equals(other);

    /// <summary>
    /// Built from the same two fields as Equals, so equal keys hash alike. Id 5 with type value 1
    /// gives 5 ^ 397 = 392, and with type value 0 it gives 5.
    /// </summary>
    public override int GetHashCode() => consumeId ^ ((int)consumeType * 397);

    public static bool operator ==(ConsumeKey left, ConsumeKey right) => left.Equals(right);

    public static bool operator !=(ConsumeKey left, ConsumeKey right) => !left.Equals(right);
}
