namespace tovask;

/// <summary>The battle contents whose stages a run plays.</summary>
public enum BattleContentType
{
    Chapter = 0,
    RankingEndless = 1,
}
