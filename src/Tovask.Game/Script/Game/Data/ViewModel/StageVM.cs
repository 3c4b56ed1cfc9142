namespace tovask;

/// <summary>A chapter-mode stage with the player's progress record of the same id. Main thread.</summary>
public sealed class StageVM : VMEntry
{
    public StageVM(ChapterInfo? stage)
    {
        SetStage(stage);
    }

    public ChapterInfo? Stage { get; set; }

    public BattleStageData? Data { get; set; }

    public int Id => Stage?.id ?? 0;

    public bool IsCleared => Stage?.clear == true;

    public static StageVM Create(ChapterInfo? stage) => new(stage);

    public void SetStage(ChapterInfo? stage)
    {
        Stage = stage;
        Data = stage == null ? null : BattleContentTableRegistry.GetStage(BattleContentType.Chapter, stage.id);
    }
}
