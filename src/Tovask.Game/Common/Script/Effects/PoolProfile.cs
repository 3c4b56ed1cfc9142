namespace tovask.Effect;

/// <summary>How a pool of one effect type keeps its idle handles. Shared by reference between the manager's profile
/// map and the pools that use it. Main thread.</summary>
public sealed class PoolProfile
{
    /// <summary>Idle handles that idle culling never goes below.</summary>
    public int minRetain = 1;

    /// <summary>Most handles of the type; a pool that holds this many idle handles destroys further returns.</summary>
    public int maxPool = 32;

    /// <summary>Seconds of game time a returned handle may stay idle before it may be culled (at least 0.1).</summary>
    public float idleSeconds = 15f;
}

/// <summary>A profile for one effect type, as settings assets and the manager's preset list hold them.</summary>
public struct PoolProfileEntry
{
    public string effectType;
    public PoolProfile? profile;

    public PoolProfileEntry(string effectType, PoolProfile? profile)
    {
        this.effectType = effectType;
        this.profile = profile;
    }
}

/// <summary>Settings of the effect pools: a default profile and per-type entries.</summary>
public sealed class PoolProfileAsset
{
    public PoolProfile defaultProfile = new();

    public List<PoolProfileEntry>? entries = new();
}
