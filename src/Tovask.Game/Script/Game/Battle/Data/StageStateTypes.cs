namespace tovask;

/// <summary>Where a stage of a run stands. Plain value; any thread.</summary>
public enum StageStateTypes
{
    Ready = 0,
    Battle = 1,
    Shop = 2,
    End = 3,
    PostBattleChoice = 4,
}
