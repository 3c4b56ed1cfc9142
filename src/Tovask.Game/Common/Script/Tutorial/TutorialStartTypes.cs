namespace tovask.Tutorial;

/// <summary>
/// The start types of the chapter stages: chapter number × 1000 + stage index × 10, plus 1 when the stage starts and
/// 2 for its stage shop (the shop of stage 3 of chapter 1 is 1032). The stage index is the stage id modulo 1000.
/// Stateless.
/// </summary>
public static class TutorialStartTypes
{
    public static int StageStart(BattleStageData stage) => Of(stage.chapter, stage.id, 1);

    public static int StageShop(BattleStageData stage) => Of(stage.chapter, stage.id, 2);

    public static int Of(int chapterId, int stageId, int moment) => (chapterId % 1000 * 1000) + (stageId % 1000 * 10) + moment;
}
