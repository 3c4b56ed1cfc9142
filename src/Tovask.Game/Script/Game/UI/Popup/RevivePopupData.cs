namespace tovask;

/// <summary>The revive offer: the run, and the answer (true = revive after the advertisement, false = give up). Main thread.</summary>
public sealed class RevivePopupData : IPopupData
{
    public SlotBattleInfo? slotBattle;

    public Action<bool>? reviveAction;
}
