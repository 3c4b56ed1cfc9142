namespace tovask;

/// <summary>A stat and target of a buff's modifier sums. A plain value.</summary>
public readonly record struct BuffModifierKey(StatusItem StatusItem, int TargetId)
{
    public override int GetHashCode() => ((int)StatusItem * 397) ^ TargetId;
}
