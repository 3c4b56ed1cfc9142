using tovask.Engine;

namespace tovask;

/// <summary>
/// The player's turn-end effects of a run: the turn recovery and the turn-end scrap chance, each announced with the
/// deck item that provides it. Main thread only.
/// </summary>
internal static class TurnEndEffects
{
    /// <summary>The player's turn end while the player's unit is alive; every other call does nothing.</summary>
    public static void Apply(SlotBattleInfo run, CampType camp)
    {
        var player = run.Player;
        if (camp != CampType.Player || player == null || !player.IsAlive)
        {
            return;
        }

        var rate = player.GetStatus(StatusItem.turn_recovery);
        if (rate > 0m)
        {
            var amount = decimal.Floor(player.GetStatus(StatusItem.maxHp) * (rate * 0.01m) * (1m + (player.GetStatus(StatusItem.recovery_factor) * 0.01m)));
            player.characterObject?.Recovery(amount, false);
            NotifyGearEffect(run, StatusItem.turn_recovery);
        }

        var chance = (float)player.GetStatus(StatusItem.currencyObtainTurnEndChance);
        var scrap = (int)decimal.Truncate(player.GetStatus(StatusItem.currencyObtainTurnEndAmount)
                                          * (1m + (player.GetStatus(StatusItem.addCurrency_factor) * 0.01m)));
        if (chance <= 0f || scrap < 1 || chance <= GlobalRandom.Range(0, 100))
        {
            return;
        }

        NotifyGearEffect(run, StatusItem.currencyObtainTurnEndAmount);
        run.PlayerInventory.AddCurrency(scrap, false);
        run.RaiseTurnEndCurrency(scrap);
    }

    private static void NotifyGearEffect(SlotBattleInfo run, StatusItem statusItem)
    {
        var provider = run.PlayerInventory.Deck.GetFirstProviderForStat((int)statusItem, null);
        if (provider != null)
        {
            run.RaiseGearEffect(provider, statusItem);
            if (!run.IsDetachedFromBattleEvents)
            {
                run.BattleContext.Presenter.ShowGearToast(provider, statusItem);
            }
        }
    }
}
