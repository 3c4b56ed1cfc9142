namespace tovask;

/// <summary>The answer of the resume check: a result type and, for an error, its code (never null). Immutable value.</summary>
public sealed record BattleResumeResult(BattleResumeResultType ResultType, string ErrorCode)
{
    public static BattleResumeResult NoBattle() => new(BattleResumeResultType.NoBattle, string.Empty);

    public static BattleResumeResult ResumeAvailable() => new(BattleResumeResultType.ResumeAvailable, string.Empty);

    public static BattleResumeResult ResumeRequired() => new(BattleResumeResultType.ResumeRequired, string.Empty);

    public static BattleResumeResult Error(string? errorCode) => new(BattleResumeResultType.Error, errorCode ?? string.Empty);
}
