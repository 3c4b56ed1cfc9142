namespace tovask;

/// <summary>The error codes of battle entry (keys of the message table) and their user texts. Main thread only.</summary>
public static class BattleReadyErrorCode
{
    public const string InvalidChapter = "INVALID_CHAPTER";
    public const string InvalidStageInfo = "INVALID_STAGE_INFO";
    public const string BattleAlreadyExists = "BattleAlreadyExists";
    public const string InvalidRankingBattleInfo = "INVALID_RANKING_BATTLE_INFO";
    public const string InvalidFormation = "INVALID_BATTLE_FORMATION";
    public const string BattleStartFailed = "BATTLE_START_FAILED";

    /// <summary>The text of "NetworkFail" for no code, else the code's message text, else the code itself.</summary>
    public static string ToUserMessage(string? code) => FirebaseAPIExtensions.GetErrorMessage(code);
}
