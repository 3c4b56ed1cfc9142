namespace tovask;

/// <summary>Normal chapter run or the harder risk replay.</summary>
public enum ChapterBattleMode
{
    Normal = 0,
    Risk = 1,
}
