namespace tovask;

/// <summary>
/// The chapter selector's view over the account: the selectable chapters (open story chapters in play order), the
/// selected one (kept in the run record) and its battle mode (conquest exactly when it is cleared and has risk levels).
/// Keeps no state; every read recomputes from the repository, and reading the current chapter first repairs a selection
/// that is locked, not open or gone. Main thread.
/// </summary>
public sealed class ChapterSelectorVM
{
    public const int DEFAULT_CHAPTER_ID = 401000001;

    public StageInfo? StageInfo => GameContext.Repository?.stageInfo;

    public ChapterContainer? Container => GameContext.Repository?.chapterContainer;

    public ChapterInfo? CurrentChapter
    {
        get
        {
            EnsureValidSelection();
            return StageInfo is { } stage && Container is { } container ? container.GetOrCreate(stage.selectedChapterId) : null;
        }
    }

    public ChapterBattleMode CurrentBattleMode => ChapterProgressionService.GetBattleMode(Container, CurrentChapter);

    public bool IsCurrentRiskVisible => ChapterProgressionService.IsRiskVisible(Container, CurrentChapter);

    public bool CanPlayCurrentRisk => ChapterProgressionService.CanPlayRisk(Container, CurrentChapter);

    public bool CanJumpCurrentRisk => ChapterProgressionService.CanJump(Container, CurrentChapter);

    public bool CanStartCurrentRisk => ChapterProgressionService.CanStartCurrentRisk(Container, CurrentChapter);

    public bool IsCurrentRiskLocked => IsCurrentRiskVisible && !CanPlayCurrentRisk;

    public ChapterData? RequiredPreviousRiskChapter => CurrentChapter is { } chapter ? ChapterProgressionService.GetPreviousRiskChapter(chapter.id) : null;

    public int CurrentRiskLevel => CurrentBattleMode == ChapterBattleMode.Risk ? ChapterProgressionService.GetCurrentRiskLevel(CurrentChapter) : 0;

    public int CurrentJumpRiskLevel => CurrentBattleMode == ChapterBattleMode.Risk ? ChapterProgressionService.GetJumpRiskLevel(CurrentChapter) : 0;

    public List<ChapterData> GetSelectableChapters()
    {
        if (Container is not { } container)
        {
            return new List<ChapterData>();
        }

        return ChapterProgressionService.GetOrderedNormalChapters().Where(c => container.IsOpenChapter(c.id)).ToList();
    }

    /// <summary>The chapter to select when nothing valid is: the selected one if selectable, else the first unfinished
    /// story chapter, else the first unfinished conquest, else the last selectable chapter.</summary>
    public ChapterData? GetDefaultChapter()
    {
        var selectable = GetSelectableChapters();
        if (selectable.Count == 0)
        {
            return BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, DEFAULT_CHAPTER_ID) as ChapterData;
        }

        if (StageInfo is { } stage && selectable.FirstOrDefault(c => c.id == stage.selectedChapterId) is { } selected)
        {
            return selected;
        }

        var container = Container!;
        var unfinished = selectable.FirstOrDefault(c => container.Get(c.id) is { clear: false });
        if (unfinished != null)
        {
            return unfinished;
        }

        var conquest = selectable.FirstOrDefault(c =>
        {
            var max = TableBootstrap.ChapterRiskLevel.GetMaxLevel(c.id);
            var record = container.GetOrCreate(c.id);
            return max > 0 && ChapterProgressionService.IsRiskVisible(container, record) && record!.riskClearLevel < max;
        });
        return conquest ?? selectable[^1];
    }

    public void DefaultSelectChapter() => StageInfo?.SetSelectedChapter(GetDefaultChapter()?.id ?? DEFAULT_CHAPTER_ID);

    public void DeafultSelectChapter() => DefaultSelectChapter();

    public void EnsureValidSelection()
    {
        if (StageInfo is not { } stage)
        {
            return;
        }

        if (GetSelectableChapters().Any(c => c.id == stage.selectedChapterId))
        {
            return;
        }

        if (GetDefaultChapter() is { } chapter)
        {
            stage.SetSelectedChapter(chapter.id);
        }
    }

    public void ChangeChapter(int chapterId)
    {
        if (StageInfo is { } stage && GetSelectableChapters().Any(c => c.id == chapterId))
        {
            stage.SetSelectedChapter(chapterId);
        }
    }

    public bool CanGoNext() => IndexOfCurrent(out var count) is var index && index >= 0 && index < count - 1;

    public bool CanGoPrev() => IndexOfCurrent(out _) > 0;

    /// <summary>Steps the selection by <paramref name="offset"/> in the selectable order, then yields one frame.</summary>
    public async Task ChangeChapterAsync(int offset)
    {
        var selectable = GetSelectableChapters();
        var current = CurrentChapter;
        var index = current == null ? -1 : selectable.FindIndex(c => c.id == current.id);
        var target = index + offset;
        if (target >= 0 && target < selectable.Count)
        {
            ChangeChapter(selectable[target].id);
        }

        await tovask.Engine.Async.GameTask.NextFrame();
    }

    private int IndexOfCurrent(out int count)
    {
        var current = CurrentChapter;
        var selectable = GetSelectableChapters();
        count = selectable.Count;
        return current == null ? -1 : selectable.FindIndex(c => c.id == current.id);
    }
}
