namespace tovask;

/// <summary>One quest row of the quest popup (<see cref="QuestRowUI{TViewModel}"/> over a quest list view model).
/// Main thread.</summary>
public class QuestListItemUI : QuestRowUI<QuestListItemVM>
{
    protected override RowContent Describe(QuestListItemVM vm) =>
        new(vm.Description, vm.Count, vm.ClearValue, vm.Progress01, vm.ButtonState, vm.IsAccepted, vm.Rewards);
}
