namespace tovask;

/// <summary>
/// The account's record of battle content: the chapter the player has selected and the battle run in progress.
/// This smallest form holds the selection and the run; it is stored under its own key, not in the shared blob.
/// Main thread only; one per repository, rebuilt with it.
/// </summary>
public sealed class StageInfo : ServerData
{
    public const string DATA_KEY = "stageInfo";

    /// <summary>The chapter selected when the player has chosen none.</summary>
    public const int DEFAULT_CHAPTER_ID = 401000001;

    public StageInfo()
    {
        DataKey = DATA_KEY;
        IsSaveLocal = false;
    }

    public int selectedChapterId { get; private set; } = DEFAULT_CHAPTER_ID;

    /// <summary>The run in progress, or none.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public SlotBattleInfo? BattleInfo { get; private set; }

    /// <summary>The selected chapter when it is a main chapter row, else none.</summary>
    public ChapterData? GetSelectedMainChapter() =>
        BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, selectedChapterId) as ChapterData;

    /// <summary>Sets the selected chapter; no validation and no save.</summary>
    public void SetSelectedChapter(int chapterId) => selectedChapterId = chapterId;

    /// <summary>Makes <paramref name="battleInfo"/> the run in progress.</summary>
    public void SetBattleInfo(SlotBattleInfo? battleInfo) => BattleInfo = battleInfo;

    /// <summary>Drops the run in progress.</summary>
    public void ClearBattleInfo() => BattleInfo = null;

    public override void Dispose()
    {
        BattleInfo = null;
        base.Dispose();
    }
}
