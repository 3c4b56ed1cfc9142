namespace tovask;

/// <summary>How the values of several options combine.</summary>
public enum StackType
{
    Additive = 0,
    Max = 1,
    Min = 2,
}
