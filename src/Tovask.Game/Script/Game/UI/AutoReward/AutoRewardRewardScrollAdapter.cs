namespace tovask;

/// <summary>The virtualized list of the pending auto rewards, cut into rows of the view's column count. Main thread.</summary>
public sealed class AutoRewardRewardScrollAdapter : ScrollListAdapter<AutoRewardRewardRowData, AutoRewardRewardRowView>
{
    public bool SetItems(IReadOnlyList<ConsumeData>? rewards, int columnCount) => SetItems(AutoRewardRewardRowData.BuildRows(rewards, columnCount));

    protected override void BindRow(AutoRewardRewardRowView view, AutoRewardRewardRowData item) => view.SetData(item.Rewards);

    protected override void UnbindRow(AutoRewardRewardRowView view) => view.ClearData();
}
