namespace tovask;

/// <summary>The master level, the required level of the stat row that applies (-1: none) and that row's stats.</summary>
public readonly struct MasterLevelState
{
    public MasterLevelState(int level, int requiredLevel, StatValue? stats)
    {
        this.level = level;
        this.requiredLevel = requiredLevel;
        this.stats = stats ?? new StatValue();
    }

    public int level { get; }

    public int requiredLevel { get; }

    public StatValue stats { get; }
}
