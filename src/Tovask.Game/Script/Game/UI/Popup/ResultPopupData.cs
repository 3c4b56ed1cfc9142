namespace tovask;

/// <summary>What the result popup shows: the result view and, for chapter runs, the run. Main thread.</summary>
public sealed class ResultPopupData : IPopupData
{
    public BattleResultViewData ViewData = BattleResultViewData.Capture(null, false);

    public SlotBattleInfo? ChapterBattleInfo;
}
