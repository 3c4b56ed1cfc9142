/*
 * Compares by value and by position, so (1, 2) and (2, 1) are different keys, and default equals
 * (0, 0).
 */
namespace tovask;

/// <summary>A key of two 32-bit integers, read-only after construction. Immutable; usable from any thread.</summary>
public readonly struct Int2Key : IEquatable<Int2Key>
{
    public Int2Key(int item1, int item2)
    {
        Item1 = item1;
        Item2 = item2;
    }

    public int Item1 { get; }

    public int Item2 { get; }

    public static bool operator ==(Int2Key left, Int2Key right) => left.Equals(right);

    public static bool operator !=(Int2Key left, Int2Key right) => !left.Equals(right);

    public override bool Equals(object? obj) => obj is Int2Key other && Equals(other);

    public bool Equals(Int2Key other) => Item1 == other.Item1 && Item2 == other.Item2;

    /// <summary>
    /// Must use the same two fields as Equals; HashCode.Combine is seeded per process, so never
    /// store the result.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Item1, Item2);
}
