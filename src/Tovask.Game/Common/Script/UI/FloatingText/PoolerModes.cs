namespace tovask;

/// <summary>How a floating-text spawner pools its texts: from one template, or from several in turn.</summary>
public enum PoolerModes
{
    Simple = 0,
    Multiple = 1,
}
