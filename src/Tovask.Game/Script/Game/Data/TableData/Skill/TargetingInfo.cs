namespace tovask;

/// <summary>The live target of one battle action. Created empty by the battle engine per action; main thread only.</summary>
public class TargetingInfo
{
    /// <summary>Heights on a unit where effects play and hits land.</summary>
    public enum TargetHeightPos
    {
        Top = 0,
        Middle = 1,
        Hit = 2,
        Root = 3,
        Skill = 4,
        HalfHeight = 5,
        Bottom = 6,
    }
}
