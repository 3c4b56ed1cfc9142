namespace tovask;

/// <summary>The achievement popup's virtualized list of achievement rows. Main thread.</summary>
public sealed class AchievementScrollAdapter : ScrollListAdapter<AchievementItemVM, AchievementItemUI>
{
    private IQuestRewardClaimHandler? _actionHandler;

    public void SetActionHandler(IQuestRewardClaimHandler? handler) => _actionHandler = handler;

    protected override void BindRow(AchievementItemUI view, AchievementItemVM item) => view.ShowUI(item, _actionHandler);
}
