namespace tovask;

/// <summary>One achievement row: the current step of its track (<see cref="QuestRowUI{TViewModel}"/>); it moves on
/// to the next step in place once claimed. Main thread.</summary>
public class AchievementItemUI : QuestRowUI<AchievementItemVM>
{
    protected override RowContent Describe(AchievementItemVM vm) =>
        new(vm.Description, vm.Count, vm.ClearValue, vm.Progress01, vm.ButtonState, vm.IsAccepted, vm.Rewards);
}
