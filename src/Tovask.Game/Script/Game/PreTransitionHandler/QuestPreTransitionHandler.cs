namespace tovask;

/// <summary>
/// Before the quest popup opens, fetches the quest groups of the tab it opens on (weekly when its data asks for
/// weekly, else daily); before the achievement popup, the achievement groups. Fails "QuestContainerNotFound" without a
/// quest container. Stateless; main thread.
/// </summary>
public sealed class QuestPreTransitionHandler : IUIPreTransitionHandler
{
    public const string QuestContainerNotFound = "QuestContainerNotFound";

    public bool CanHandle(UIPreTransitionRequest request) =>
        PreTransitionFetch.IsPopup(request, UIPopupTypes.QuestPopup) || PreTransitionFetch.IsPopup(request, UIPopupTypes.AchievementPopup);

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (PreTransitionFetch.Repository?.questContainer is not { } container)
        {
            return UIPreTransitionResult.Fail(QuestContainerNotFound);
        }

        var ids = GetRequiredGroupIds(request);
        if (ids.Count == 0)
        {
            return UIPreTransitionResult.Success();
        }

        var key = PreTransitionFetch.BuildGroupIdsCacheKey(ids);
        return await PreTransitionFetch.RunAsync(QuestContainer.CONTAINER_KEY, key, () => container.RequestQuestGroups(ids, null, request.forced));
    }

    /// <summary>The groups the target shows, ascending, each once.</summary>
    public static List<int> GetRequiredGroupIds(UIPreTransitionRequest request)
    {
        var category = request.popupType == UIPopupTypes.AchievementPopup ? QuestCategory.Achievement : QuestPopupData.InitialCategoryOf(request.popupData);
        var ids = new List<int>();
        AddUnique(ids, QuestContainer.GroupIdsOf(category));
        return ids;
    }

    public static void AddUnique(List<int> target, IEnumerable<int> source)
    {
        foreach (var id in source)
        {
            if (id > 0 && !target.Contains(id))
            {
                target.Add(id);
            }
        }

        target.Sort();
    }
}
