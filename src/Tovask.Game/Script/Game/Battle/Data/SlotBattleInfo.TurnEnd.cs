using tovask.Engine;

namespace tovask;

/// <summary>The player's turn-end effects: turn recovery and the turn-end scrap chance. Main thread only.</summary>
public partial class SlotBattleInfo
{
    /// <summary>Raised with the deck item that provided a turn-end effect and the stat, for the support-gear notice.</summary>
    public event Action<StageInventoryItem, StatusItem>? OnGearEffect;

    /// <summary>Raised with the scrap the turn end granted (added without change events, for the fly effect to land).</summary>
    public event Action<int>? OnTurnEndCurrency;

    /// <summary>The player's turn end while the player's unit is alive; every other call does nothing.</summary>
    public virtual void TurnEnd(CampType camp)
    {
        var player = Player;
        if (camp != CampType.Player || player == null || !player.IsAlive)
        {
            return;
        }

        var rate = player.GetStatus(StatusItem.turn_recovery);
        if (rate > 0m)
        {
            var amount = decimal.Floor(player.GetStatus(StatusItem.maxHp) * (rate * 0.01m) * (1m + (player.GetStatus(StatusItem.recovery_factor) * 0.01m)));
            player.characterObject?.Recovery(amount, false);
            NotifyGearEffect(StatusItem.turn_recovery);
        }

        var chance = (float)player.GetStatus(StatusItem.currencyObtainTurnEndChance);
        var scrap = (int)decimal.Truncate(player.GetStatus(StatusItem.currencyObtainTurnEndAmount)
                                          * (1m + (player.GetStatus(StatusItem.addCurrency_factor) * 0.01m)));
        if (chance <= 0f || scrap < 1 || chance <= GlobalRandom.Range(0, 100))
        {
            return;
        }

        NotifyGearEffect(StatusItem.currencyObtainTurnEndAmount);
        PlayerInventory.AddCurrency(scrap, false);
        OnTurnEndCurrency?.Invoke(scrap);
    }

    private void NotifyGearEffect(StatusItem statusItem)
    {
        var provider = PlayerInventory.Deck.GetProvidersForStat((int)statusItem, null).FirstOrDefault();
        if (provider != null)
        {
            OnGearEffect?.Invoke(provider, statusItem);
        }
    }
}
