namespace tovask;

/// <summary>The quest popup's virtualized list of quest rows; each bound row gets the adapter's claim handler.
/// Main thread.</summary>
public sealed class QuestScrollAdapter : ScrollListAdapter<QuestListItemVM, QuestListItemUI>
{
    private IQuestRewardClaimHandler? _actionHandler;

    public void SetActionHandler(IQuestRewardClaimHandler? handler) => _actionHandler = handler;

    protected override void BindRow(QuestListItemUI view, QuestListItemVM item) => view.ShowUI(item, _actionHandler);
}
