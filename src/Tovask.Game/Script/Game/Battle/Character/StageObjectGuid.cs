using System.Globalization;

namespace tovask;

/// <summary>
/// The id of one showing of a unit by a stage object, new each time the object is shown: a target taken during one
/// show is told from the unit the same object shows afterwards. Ids compare as numbers, so the battle's checks make no
/// text; read as text, an id is its decimal serial, and the empty id (no show, no target) is the empty text.
/// </summary>
public readonly record struct StageObjectGuid(long Serial)
{
    private static long s_last;

    /// <summary>No show: an object before its first show, a target info without a target.</summary>
    public static StageObjectGuid Empty => default;

    public bool IsEmpty => Serial == 0;

    /// <summary>A fresh id, above every id made before in this process.</summary>
    public static StageObjectGuid Next() => new(Interlocked.Increment(ref s_last));

    public override string ToString() => IsEmpty ? string.Empty : Serial.ToString(CultureInfo.InvariantCulture);

    public static implicit operator string(StageObjectGuid id) => id.ToString();
}
