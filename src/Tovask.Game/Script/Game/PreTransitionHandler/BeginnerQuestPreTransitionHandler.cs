namespace tovask;

/// <summary>Before the beginner quest popup opens, fetches the beginner (start) quest groups; succeeds without a request
/// when the table has none. Stateless; main thread.</summary>
public sealed class BeginnerQuestPreTransitionHandler : IUIPreTransitionHandler
{
    public bool CanHandle(UIPreTransitionRequest request) => PreTransitionFetch.IsPopup(request, UIPopupTypes.BeginnerQuestPopup);

    public async Task<UIPreTransitionResult?> RequestAsync(UIPreTransitionRequest request)
    {
        if (PreTransitionFetch.Repository?.questContainer is not { } container)
        {
            return UIPreTransitionResult.Fail(QuestPreTransitionHandler.QuestContainerNotFound);
        }

        var ids = QuestContainer.GroupIdsOf(QuestCategory.Start);
        if (ids.Count == 0)
        {
            return UIPreTransitionResult.Success();
        }

        var key = PreTransitionFetch.BuildGroupIdsCacheKey(ids);
        return await PreTransitionFetch.RunAsync(QuestContainer.CONTAINER_KEY, key, () => container.RequestQuestGroups(ids, null, request.forced));
    }
}
