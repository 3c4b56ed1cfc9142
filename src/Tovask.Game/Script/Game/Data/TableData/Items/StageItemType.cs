namespace tovask;

/// <summary>The kind of a stage item; None matches every kind in gear rules and shop offers.</summary>
public enum StageItemType
{
    None = -1,
    Symbol = 0,
    Support = 1,
}
