namespace tovask;

/// <summary>Kinds of ranking.</summary>
public enum RankingType
{
    None = 0,
    RankingEndless = 1,
}
