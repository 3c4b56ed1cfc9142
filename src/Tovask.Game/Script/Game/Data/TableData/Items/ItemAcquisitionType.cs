namespace tovask;

/// <summary>How a stage item is obtained; an exclusive item belongs to one character.</summary>
public enum ItemAcquisitionType
{
    Default = 0,
    Initial = 1,
    Exclusive = 2,
}
