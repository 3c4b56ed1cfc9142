using System.Globalization;

namespace tovask;

/// <summary>
/// Whether a piece of content is open by the content-open table's rules (a content opens when one of its rows has all
/// its conditions met; a content without rows is always open), which contents were still locked when the runtime
/// services started, and, after each chapter result, one unlock popup queued in the lobby per content opened since
/// (at most one per content per runtime), then <see cref="OpenStateChanged"/>. Static; main thread.
/// </summary>
public static class ContentOpenService
{
    private static readonly HashSet<int> LockedContentIds = new();
    private static readonly HashSet<int> NotifiedContentIds = new();
    private static bool _initialized;

    /// <summary>Raised after a check that found at least one newly opened content.</summary>
    public static event Action? OpenStateChanged;

    /// <summary>The contents locked when last collected and not yet seen to open.</summary>
    public static IReadOnlyCollection<int> LockedContents => LockedContentIds;

    private static ContentOpenTable? Table => TableBootstrap.IsCreated ? TableBootstrap.ContentOpen : null;

    /// <summary>Collects the locked contents once per runtime.</summary>
    public static void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        CollectLockedContents();
    }

    /// <summary>Forgets the runtime's state (the runtime services stopped).</summary>
    public static void Reset()
    {
        _initialized = false;
        LockedContentIds.Clear();
        NotifiedContentIds.Clear();
    }

    public static bool IsOpen(int contentId)
    {
        var rows = GetDatas(contentId);
        if (rows.Count == 0)
        {
            return true;
        }

        foreach (var row in rows)
        {
            if (IsOpen(row))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A row is open when every one of its conditions is met (a row without conditions always).</summary>
    public static bool IsOpen(ContentOpenData? data)
    {
        if (data == null)
        {
            return false;
        }

        foreach (var condition in data.Conditions)
        {
            if (!IsMet(condition))
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsLocked(int contentId) => !IsOpen(contentId);

    public static bool IsOpenRule(int ruleId) => ruleId < 1 || Table?.Get(ruleId) is not { } row || IsOpen(row);

    public static bool TryGetData(int contentId, out ContentOpenData? data)
    {
        data = null;
        return contentId >= 1 && Table is { } table && table.TryGetFirstByContentId(contentId, out data) && data != null;
    }

    public static bool TryGetRuleData(int ruleId, out ContentOpenData? data)
    {
        data = ruleId >= 1 ? Table?.Get(ruleId) : null;
        return data != null;
    }

    /// <summary>The content's rows in table order (sort, then id); empty for an id below 1 or without the table.</summary>
    public static List<ContentOpenData> GetDatas(int contentId) =>
        contentId < 1 || Table is not { } table ? new List<ContentOpenData>() : table.GetByContentId(contentId);

    /// <summary>Queues one unlock popup per content opened since the locked set was collected, in (sort, id) order;
    /// raises <see cref="OpenStateChanged"/> when any opened. Answers the newly opened rows.</summary>
    public static List<ContentOpenData> CheckAndEnqueue(ContentOpenCheckReason reason = ContentOpenCheckReason.Manual)
    {
        Initialize();
        var opened = GetNewOpenContents();
        foreach (var row in opened)
        {
            LobbyPresentationQueue.EnqueuePopup(UIPopupTypes.MenuUnlockPopup, new MenuUnlockPopupData(row), LobbyPresentationPriority.ContentOpen,
                string.Format(CultureInfo.InvariantCulture, "ContentOpen:{0}:{1}:{2}", row.contentId, row.id, reason), true, true);
        }

        if (opened.Count > 0)
        {
            OpenStateChanged?.Invoke();
        }

        return opened;
    }

    /// <summary>Queues the account level-up popup when the level rose.</summary>
    public static void EnqueueUserLevelUpPopup(int beforeLevel, int afterLevel)
    {
        if (beforeLevel >= afterLevel)
        {
            return;
        }

        LobbyPresentationQueue.EnqueuePopup(UIPopupTypes.UserLevelUpPopup, new UserLevelupPopupData(beforeLevel, afterLevel), LobbyPresentationPriority.LevelUp,
            string.Format(CultureInfo.InvariantCulture, "UserLevelUp:{0}->{1}", beforeLevel, afterLevel), true, true);
    }

    private static void CollectLockedContents()
    {
        LockedContentIds.Clear();
        if (Table is not { } table)
        {
            return;
        }

        foreach (var row in table.Datas)
        {
            if (row.contentId > 0 && !IsOpen(row.contentId))
            {
                LockedContentIds.Add(row.contentId);
            }
        }
    }

    private static List<ContentOpenData> GetNewOpenContents()
    {
        var result = new List<ContentOpenData>();
        if (Table == null)
        {
            return result;
        }

        foreach (var contentId in LockedContentIds.ToArray())
        {
            if (!IsOpen(contentId))
            {
                continue;
            }

            LockedContentIds.Remove(contentId);
            if (NotifiedContentIds.Contains(contentId) || GetFirstOpenedData(contentId) is not { } row)
            {
                continue;
            }

            NotifiedContentIds.Add(contentId);
            result.Add(row);
        }

        result.Sort(ContentOpenTable.CompareContentOpenData);
        return result;
    }

    private static ContentOpenData? GetFirstOpenedData(int contentId)
    {
        foreach (var row in GetDatas(contentId))
        {
            if (IsOpen(row))
            {
                return row;
            }
        }

        return null;
    }

    private static bool IsMet(ContentOpenCondition condition)
    {
        if (condition.conditionType == ContentOpenConditionType.Always)
        {
            return true;
        }

        if (GameContext.Repository is not { } repository)
        {
            return false;
        }

        switch (condition.conditionType)
        {
            case ContentOpenConditionType.AccountLevel:
                return repository.accountInfo != null && repository.accountInfo.level >= condition.conditionValue;
            case ContentOpenConditionType.ChapterClear:
                return repository.chapterContainer?.GetOrCreate(condition.conditionValue) is { clear: true };
            case ContentOpenConditionType.StageClear:
                if (repository.chapterContainer is not { } chapters || BattleContentTableRegistry.GetStage(BattleContentType.Chapter, condition.conditionValue) is not { } stage)
                {
                    return false;
                }

                return ChapterProgressionService.IsNormalStageCleared(chapters.GetOrCreate(stage.chapterId), stage);
            default:
                return false;
        }
    }
}
