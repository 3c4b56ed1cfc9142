namespace tovask;

/// <summary>
/// One batch of level-ups of one target: the server level it starts from, how many levels were reserved and what they
/// cost per resource. Owned by the growth snapshot service; main thread only.
/// </summary>
public sealed class GrowthSnapshot
{
    public GrowthSnapshot(GrowthSnapshotType type, int targetId, int baseLevel)
    {
        this.type = type;
        this.targetId = targetId;
        this.baseLevel = baseLevel;
    }

    public GrowthSnapshotType type { get; }

    public int targetId { get; }

    public int baseLevel { get; }

    public int levelUpCount { get; set; }

    /// <summary>The server's answer to this batch has been merged into the repository.</summary>
    public bool serverDataApplied { get; set; }

    public Dictionary<ConsumeKey, long> reservedConsumes { get; } = new();

    public long GetReserved(ConsumeKey key) => reservedConsumes.TryGetValue(key, out var amount) ? amount : 0;
}
