using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The scene's tutorial screen as the tutorial entry uses it: whether a tutorial is on screen, whether the target of a
/// focus key is ready, and showing a group from its first step. Set by the scene that carries a tutorial screen.
/// </summary>
public interface ITutorialPresenter
{
    bool IsOnTutorial { get; }

    bool HasReadyFocus(string focusKey);

    void ShowTutorial(GuideGroup guideGroup, GuideData guideData);
}

/// <summary>
/// Starting the guided tutorials at their moments of play: for a start type (chapter × 1000 + stage × 10 + 1 at a
/// stage start, + 2 at the shop, or the lobby's own value) the tutorial-group table's rows of that type are tried in
/// order, each only when enabled, not complete, its prerequisite complete, its conditions met and (when showing) its
/// focus target ready; without rows the lowest guide group with a first step for the type that is not complete is
/// taken, except for start type 100. Every missing piece yields no tutorial. Main thread.
/// </summary>
public sealed partial class GameContext
{
    /// <summary>The start type that never falls back to the guide table alone.</summary>
    public const int NoLegacyFallbackStartType = 100;

    /// <summary>The tutorial screen of the scene, or none (then no tutorial starts).</summary>
    public static ITutorialPresenter? TutorialPresenter { get; set; }

    /// <summary>Whether a content is open (the content-open service's answer; tests replace it).</summary>
    public static Func<int, bool> IsContentOpen { get; set; } = ContentOpenService.IsOpen;

    /// <summary>Where a chosen group's scenario is prepared ahead of the stage shop (the scenario service; tests replace
    /// it); none prepares nothing.</summary>
    public static Action<GuideData>? GuideScenarioPreparer { get; set; } = TutorialScenarioService.PrepareGuideScenario;

    /// <summary>Prepares the scenario of the tutorial that would start for <paramref name="startType"/> (the focus target
    /// need not be ready yet).</summary>
    public void PrepareTutorialScenario(int startType)
    {
        if (TryGetTutorialStartData(startType, false, out _, out var guideData))
        {
            GuideScenarioPreparer?.Invoke(guideData!);
        }
    }

    public void CheckAndStartTutorial(int startType) => TryStartTutorial(startType);

    /// <summary>Gathers at the battle's set-up what the tutorial look-ups of a stage's shop gather on their first ask
    /// after a table load: the tutorial rows by start type and the guide groups in order.</summary>
    public static void KeepTutorialLookupsAhead()
    {
        if (TableBootstrap.registered)
        {
            TableBootstrap.TutorialGroup.GetListByStartType(-1, TutorialRows).Clear();
        }

        _ = GuideTable.SortedGroupIds;
    }

    /// <summary>Shows the tutorial due for <paramref name="startType"/>; false when there is no tutorial screen, one is on
    /// screen already, or none is due.</summary>
    public bool TryStartTutorial(int startType)
    {
        var presenter = TutorialPresenter;
        if (presenter == null || presenter.IsOnTutorial || (TutorialScreen.HasInstance && TutorialScreen.Instance!.IsOnTutorial))
        {
            return false;
        }

        TutorialCompletionRetry.SendPending();
        if (!TryGetTutorialStartData(startType, true, out var guideGroup, out var guideData))
        {
            return false;
        }

        presenter.ShowTutorial(guideGroup!, guideData!);
        return true;
    }

    // The rows of the start type being looked up (main thread only).
    private static readonly List<TutorialGroupData> TutorialRows = new();

    private bool TryGetTutorialStartData(int startType, bool requireStartFocusReady, out GuideGroup? guideGroup, out GuideData? guideData)
    {
        guideGroup = null;
        guideData = null;
        // The rows are walked in a kept list (nothing in the walk looks the rows up again).
        var rows = TableBootstrap.registered ? TableBootstrap.TutorialGroup.GetListByStartType(startType, TutorialRows) : null;
        if (rows is { Count: > 0 })
        {
            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                if (!CanStartTutorialGroup(row, requireStartFocusReady))
                {
                    continue;
                }

                var group = GuideTable.GetGroup(row.group);
                var start = group?.GetStartData(startType);
                if (start != null)
                {
                    guideGroup = group;
                    guideData = start;
                    return true;
                }
            }

            return false;
        }

        return startType != NoLegacyFallbackStartType && TryGetLegacyTutorialStartData(startType, out guideGroup, out guideData);
    }

    private bool TryGetLegacyTutorialStartData(int startType, out GuideGroup? guideGroup, out GuideData? guideData)
    {
        guideGroup = null;
        guideData = null;
        var record = gameDataRepository.tutorialContainer;
        var ids = GuideTable.SortedGroupIds;
        for (var i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            var group = GuideTable.GetGroup(id);
            var start = group?.GetStartData(startType);
            if (start != null && record != null && !record.IsComplete(id) && !TutorialCompletionRetry.IsPending(id))
            {
                guideGroup = group;
                guideData = start;
                return true;
            }
        }

        return false;
    }

    private bool CanStartTutorialGroup(TutorialGroupData? groupData, bool requireStartFocusReady)
    {
        if (groupData is not { enabled: true })
        {
            return false;
        }

        var record = gameDataRepository.tutorialContainer;
        if (record == null || record.IsComplete(groupData.group) || TutorialCompletionRetry.IsPending(groupData.group))
        {
            return false;
        }

        if (groupData.prerequisiteGroup >= 1 && !record.IsComplete(groupData.prerequisiteGroup))
        {
            return false;
        }

        var conditions = groupData.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!IsTutorialGroupConditionMet(conditions[i]))
            {
                return false;
            }
        }

        if (requireStartFocusReady && !string.IsNullOrEmpty(groupData.startFocusKey))
        {
            return TutorialPresenter is { } presenter && presenter.HasReadyFocus(groupData.startFocusKey);
        }

        return true;
    }

    private bool IsTutorialGroupConditionMet(TutorialGroupCondition condition) => condition.conditionType switch
    {
        TutorialGroupConditionType.Always => true,
        TutorialGroupConditionType.ChapterClear => gameDataRepository.chapterContainer?.GetOrCreate(condition.conditionValue) is { clear: true },
        TutorialGroupConditionType.ContentOpen => IsContentOpen(condition.conditionValue),
        TutorialGroupConditionType.RiskVisible => IsSelectedRiskChapterConditionMet(condition.conditionValue, false),
        TutorialGroupConditionType.RiskPlayable => IsSelectedRiskChapterConditionMet(condition.conditionValue, true),
        _ => false,
    };

    private bool IsSelectedRiskChapterConditionMet(int chapterId, bool requirePlayable)
    {
        var container = gameDataRepository.chapterContainer;
        var stageInfo = gameDataRepository.stageInfo;
        if (container == null || stageInfo == null || chapterId != stageInfo.selectedChapterId)
        {
            return false;
        }

        var record = container.GetOrCreate(chapterId);
        return requirePlayable ? ChapterProgressionService.CanPlayRisk(container, record) : ChapterProgressionService.IsRiskVisible(container, record);
    }
}
