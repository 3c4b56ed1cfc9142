using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The rules of story progress through chapters: the story order of a chapter's stages, which stages a chapter end
/// newly cleared, the order of the chapters, when a chapter's risk mode is visible and playable, the current risk level
/// and which chapter to show after a clear. Stateless and static; reads the master tables and the player's chapter
/// records; a missing table, container or record gives the neutral value. Main thread only.
/// </summary>
public static class ChapterProgressionService
{
    /// <summary>The chapter's stages in story order: from its first stage along each stage's next stage.</summary>
    public static List<BattleStageData> GetStoryProgressionStages(int chapterId)
    {
        var result = new List<BattleStageData>();
        var seen = new HashSet<int>();
        var stage = BattleContentTableRegistry.GetFirstStage(BattleContentType.Chapter, chapterId);
        while (stage != null && stage.chapter == chapterId)
        {
            if (!seen.Add(stage.id))
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture,
                    "[ChapterProgressionService] Stage progression cycle detected. Chapter:{0}, Stage:{1}", chapterId, stage.id));
                break;
            }

            result.Add(stage);
            var next = BattleContentTableRegistry.GetNextStage(BattleContentType.Chapter, stage.id);
            if (next == null)
            {
                break;
            }

            if (next.chapter != chapterId)
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture,
                    "[ChapterProgressionService] Stage progression left its chapter. Chapter:{0}, Stage:{1}, Next:{2}", chapterId, stage.id, next.id));
                break;
            }

            stage = next;
        }

        return result;
    }

    /// <summary>The story stage before <paramref name="stage"/> in its chapter; null for the first or an outside stage.</summary>
    public static BattleStageData? GetProgressionPredecessor(BattleStageData? stage)
    {
        if (stage == null)
        {
            return null;
        }

        var story = GetStoryProgressionStages(stage.chapter);
        var index = story.FindIndex(s => s.id == stage.id);
        return index > 0 ? story[index - 1] : null;
    }

    /// <summary>The last cleared story stage of a run: the current stage when cleared, else its predecessor.</summary>
    public static BattleStageData? ResolveLastClearedStage(BattleStageData? currentStage, bool currentStageCleared)
    {
        if (currentStage == null)
        {
            return null;
        }

        var story = GetStoryProgressionStages(currentStage.chapter);
        var index = story.FindIndex(s => s.id == currentStage.id);
        if (index < 0)
        {
            return null;
        }

        if (currentStageCleared)
        {
            return story[index];
        }

        return index > 0 ? story[index - 1] : null;
    }

    /// <summary>The story stages cleared by moving the last cleared stage from the first id to the second.</summary>
    public static List<BattleStageData> GetNewlyClearedStages(int chapterId, int beforeLastClearStageId, int lastClearStageId)
    {
        var story = GetStoryProgressionStages(chapterId);
        var last = story.FindIndex(s => s.id == lastClearStageId);
        if (last < 0)
        {
            return new List<BattleStageData>();
        }

        if (beforeLastClearStageId < 1)
        {
            return story.Take(last + 1).ToList();
        }

        var before = BattleContentTableRegistry.GetStage(BattleContentType.Chapter, beforeLastClearStageId);
        if (before == null)
        {
            return story.Take(last + 1).Where(s => s.id > beforeLastClearStageId).ToList();
        }

        var beforeIndex = before.chapter == chapterId ? story.FindIndex(s => s.id == before.id) : -1;
        if (beforeIndex >= 0 && beforeIndex < last)
        {
            return story.Skip(beforeIndex + 1).Take(last - beforeIndex).ToList();
        }

        return new List<BattleStageData>();
    }

    /// <summary>The unlocked chapters ordered by sort, then id; all chapters in that order when none is unlocked.</summary>
    public static List<ChapterData> GetOrderedNormalChapters()
    {
        var all = BattleContentTableRegistry.GetChapters(BattleContentType.Chapter).OfType<ChapterData>()
            .OrderBy(c => c.sort).ThenBy(c => c.id).ToList();
        var open = all.Where(c => !c.isLock).ToList();
        return open.Count > 0 ? open : all;
    }

    /// <summary>The ordered normal chapters that have risk levels.</summary>
    public static List<ChapterData> GetOrderedRiskChapters()
    {
        var table = TableBootstrap.ChapterRiskLevel;
        return GetOrderedNormalChapters().Where(c => table.HasChapter(c.id)).ToList();
    }

    public static bool HasRiskContent(int chapterId) => chapterId > 0 && TableBootstrap.ChapterRiskLevel.HasChapter(chapterId) == true;

    public static bool IsRiskVisible(ChapterContainer? container, ChapterInfo? chapterInfo) =>
        container != null && chapterInfo != null && chapterInfo.clear && HasRiskContent(chapterInfo.id);

    /// <summary>The chapter just before it in the ordered risk chapters; null for the first or an unlisted chapter.</summary>
    public static ChapterData? GetPreviousRiskChapter(int chapterId)
    {
        var ordered = GetOrderedRiskChapters();
        var index = ordered.FindIndex(c => c.id == chapterId);
        return index > 0 ? ordered[index - 1] : null;
    }

    /// <summary>Risk visible, and the previous risk chapter (if any) has its highest level cleared.</summary>
    public static bool CanPlayRisk(ChapterContainer? container, ChapterInfo? chapterInfo)
    {
        if (!IsRiskVisible(container, chapterInfo))
        {
            return false;
        }

        var previous = GetPreviousRiskChapter(chapterInfo!.id);
        if (previous == null)
        {
            return true;
        }

        var max = TableBootstrap.ChapterRiskLevel.GetMaxLevel(previous.id);
        var record = container!.GetOrCreate(previous.id);
        return max > 0 && record != null && record.riskClearLevel >= max;
    }

    /// <summary>The first risk level above the cleared one; the last level when all are cleared; 0 without levels.</summary>
    public static int GetCurrentRiskLevel(ChapterInfo? chapterInfo)
    {
        var table = TableBootstrap.ChapterRiskLevel;
        if (chapterInfo == null)
        {
            return 0;
        }

        var rows = table.GetListByChapter(chapterInfo.id);
        if (rows.Count == 0)
        {
            return 0;
        }

        return rows.FirstOrDefault(r => r.level > chapterInfo.riskClearLevel)?.level ?? rows[^1].level;
    }

    /// <summary>A record exists and the target level lies above the chapter's current risk level.</summary>
    public static bool IsJumpChallenge(ChapterInfo? chapterInfo, int targetRiskLevel) =>
        chapterInfo != null && targetRiskLevel > 0 && targetRiskLevel > GetCurrentRiskLevel(chapterInfo);

    /// <summary>The chapter to select after a first normal clear: the open next chapter, else the cleared one itself.</summary>
    public static ChapterData? GetNextChapterAfterNormalClear(ChapterContainer? container, ChapterInfo? clearedChapter)
    {
        if (container == null || clearedChapter == null)
        {
            return null;
        }

        var own = clearedChapter.chapterData;
        if (!IsRiskVisible(container, clearedChapter))
        {
            var next = GetNextNormalChapter(clearedChapter.id);
            if (next != null && container.IsOpenChapter(next.id))
            {
                return next;
            }
        }

        return own;
    }

    /// <summary>The chapter after <paramref name="chapterId"/> in the ordered normal chapters, or null.</summary>
    public static ChapterData? GetNextNormalChapter(int chapterId)
    {
        var ordered = GetOrderedNormalChapters();
        var index = ordered.FindIndex(c => c.id == chapterId);
        return index >= 0 && index + 1 < ordered.Count ? ordered[index + 1] : null;
    }

    /// <summary>After the highest risk level of a chapter, the first later risk chapter that can be played.</summary>
    public static ChapterData? GetNextChapterAfterRiskClear(ChapterContainer? container, ChapterInfo? clearedChapter, int clearedRiskLevel)
    {
        var table = TableBootstrap.ChapterRiskLevel;
        if (container == null || clearedChapter == null)
        {
            return null;
        }

        var max = table.GetMaxLevel(clearedChapter.id);
        if (max <= 0 || clearedRiskLevel < max)
        {
            return null;
        }

        var ordered = GetOrderedRiskChapters();
        var index = ordered.FindIndex(c => c.id == clearedChapter.id);
        if (index < 0)
        {
            return null;
        }

        return ordered.Skip(index + 1).FirstOrDefault(c => CanPlayRisk(container, container.GetOrCreate(c.id)));
    }

    /// <summary>Whether the target lies at or before the record's last cleared story stage.</summary>
    public static bool IsNormalStageCleared(ChapterInfo? chapterInfo, BattleStageData? targetStage)
    {
        if (chapterInfo == null || targetStage == null || targetStage.chapter != chapterInfo.id || chapterInfo.lastClearStageID <= 0)
        {
            return false;
        }

        var story = GetStoryProgressionStages(chapterInfo.id);
        var targetIndex = story.FindIndex(s => s.id == targetStage.id);
        if (targetIndex < 0)
        {
            return false;
        }

        var last = BattleContentTableRegistry.GetStage(BattleContentType.Chapter, chapterInfo.lastClearStageID);
        if (last == null)
        {
            return chapterInfo.lastClearStageID >= targetStage.id;
        }

        if (last.chapter != chapterInfo.id)
        {
            return false;
        }

        var lastIndex = story.FindIndex(s => s.id == last.id);
        return lastIndex >= 0 && lastIndex >= targetIndex;
    }

    /// <summary>The cleared story stages to show: the risk level's cleared index (capped), or the cleared normal stages.</summary>
    public static int GetVisibleClearedStageCount(ChapterInfo? chapterInfo, ChapterBattleMode battleMode, int riskLevel)
    {
        if (chapterInfo == null)
        {
            return 0;
        }

        var story = GetStoryProgressionStages(chapterInfo.id);
        if (story.Count == 0)
        {
            return 0;
        }

        return battleMode == ChapterBattleMode.Risk
            ? Math.Clamp(chapterInfo.GetRiskLastClearStageIndex(riskLevel), 0, story.Count)
            : story.Count(s => IsNormalStageCleared(chapterInfo, s));
    }

    public static bool IsRiskMode(ChapterContainer? container, ChapterInfo? chapterInfo) => IsRiskVisible(container, chapterInfo);

    public static ChapterBattleMode GetBattleMode(ChapterContainer? container, ChapterInfo? chapterInfo) =>
        IsRiskVisible(container, chapterInfo) ? ChapterBattleMode.Risk : ChapterBattleMode.Normal;

    /// <summary>Whether at least one ordered risk chapter has its risk mode visible.</summary>
    public static bool IsRiskPhase(ChapterContainer? container) =>
        container != null && GetOrderedRiskChapters().Any(c => IsRiskVisible(container, container.Get(c.id)));

    public static bool IsRiskLocked(ChapterContainer? container, ChapterInfo? chapterInfo) =>
        IsRiskVisible(container, chapterInfo) && !CanPlayRisk(container, chapterInfo);

    public static bool CanStartCurrentRisk(ChapterContainer? container, ChapterInfo? chapterInfo)
    {
        var current = GetCurrentRiskLevel(chapterInfo);
        return CanPlayRisk(container, chapterInfo) && current > 0 && chapterInfo!.riskClearLevel < current;
    }

    /// <summary>The first risk level at or above the current one that is a multiple of 5; else the current level.</summary>
    public static int GetJumpRiskLevel(ChapterInfo? chapterInfo)
    {
        var current = GetCurrentRiskLevel(chapterInfo);
        var table = TableBootstrap.ChapterRiskLevel;
        if (chapterInfo == null || current <= 0)
        {
            return current;
        }

        return table.GetListByChapter(chapterInfo.id).FirstOrDefault(r => r.level >= current && r.level % 5 == 0)?.level ?? current;
    }

    public static bool CanJump(ChapterContainer? container, ChapterInfo? chapterInfo) =>
        GetJumpRiskLevel(chapterInfo) > GetCurrentRiskLevel(chapterInfo) && CanStartCurrentRisk(container, chapterInfo);

    /// <summary>The first ordered risk chapter that can be played; null when none.</summary>
    public static ChapterData? GetFirstOpenRiskChapter(ChapterContainer? container) =>
        container == null ? null : GetOrderedRiskChapters().FirstOrDefault(c => CanPlayRisk(container, container.GetOrCreate(c.id)));

    /// <summary>The first ordered risk chapter that can be played and whose highest level is not cleared yet.</summary>
    public static ChapterData? GetFirstOpenIncompleteRiskChapter(ChapterContainer? container)
    {
        var table = TableBootstrap.ChapterRiskLevel;
        if (container == null)
        {
            return null;
        }

        return GetOrderedRiskChapters().FirstOrDefault(c =>
        {
            var record = container.GetOrCreate(c.id);
            var max = table.GetMaxLevel(c.id);
            return record != null && CanPlayRisk(container, record) && max >= 1 && record.riskClearLevel < max;
        });
    }
}
