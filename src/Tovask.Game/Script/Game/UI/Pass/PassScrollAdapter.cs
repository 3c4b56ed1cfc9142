namespace tovask;

/// <summary>The level pass popup's virtualized list of mission rows; each bound row gets the adapter's claim handler
/// and knows whether it is the player's current tier. Main thread.</summary>
public sealed class PassScrollAdapter : ScrollListAdapter<PassMissionVM, PassItemUI>
{
    private IPassRewardClaimHandler? _actionHandler;
    private int _currentTier = -1;

    public void SetActionHandler(IPassRewardClaimHandler? handler) => _actionHandler = handler;

    public new bool SetItems(IList<PassMissionVM>? items)
    {
        _currentTier = PassItemUI.FindCurrentTier(items);
        return base.SetItems(items);
    }

    protected override void BindRow(PassItemUI view, PassMissionVM item) => view.ShowUI(item, _actionHandler, Items.IndexOf(item) == _currentTier);
}
