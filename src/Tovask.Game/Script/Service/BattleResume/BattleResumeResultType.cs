namespace tovask;

/// <summary>What sign-in does with a locally saved run.</summary>
public enum BattleResumeResultType
{
    NoBattle = 0,
    ResumeAvailable = 1,
    ResumeRequired = 2,
    Error = 3,
}
