namespace tovask;

/// <summary>
/// The result of a battle as the result popup shows it: cleared or not, where the run ended, the rewards of the end
/// request and, when that request failed, its error code. Immutable value; main thread.
/// </summary>
public sealed record BattleResultViewData(bool IsClear, BattleContentType ContentType, int ChapterId, int StageId, int CurrentTurn,
    IReadOnlyList<ConsumeData> Rewards, string ErrorCode)
{
    public bool HasError => ErrorCode.Length > 0;

    /// <summary>The result of <paramref name="run"/> without rewards.</summary>
    public static BattleResultViewData Capture(SlotBattleInfo? run, bool isClear) =>
        new(isClear, run?.contentType ?? BattleContentType.Chapter, run?.stageData?.chapter ?? 0, run?.stageData?.id ?? 0, run?.CurrentTurn ?? 0,
            Array.Empty<ConsumeData>(), string.Empty);

    /// <summary>The same result with the end request's rewards, or with its error code when it failed.</summary>
    public BattleResultViewData WithRewards(IReadOnlyList<ConsumeData>? rewards, string? errorCode) =>
        this with { Rewards = rewards ?? Array.Empty<ConsumeData>(), ErrorCode = errorCode ?? string.Empty };
}
