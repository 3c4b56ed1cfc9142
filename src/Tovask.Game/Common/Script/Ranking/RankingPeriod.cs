namespace tovask;

/// <summary>The ranking period an entry belongs to.</summary>
public enum RankingPeriod
{
    Current = 0,
    Previous = 1,
}
