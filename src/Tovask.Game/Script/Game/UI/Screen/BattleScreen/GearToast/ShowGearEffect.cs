using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// Bus event of an item stat that fired in battle: the run's item that provides it and the stat. Raised by the battle
/// rules where the stat takes effect; the support-gear toasts show it. One static instance is overwritten and raised
/// by value, so raising allocates nothing. Main thread.
/// </summary>
public struct ShowGearEffect
{
    private static ShowGearEffect e;

#pragma warning disable IDE1006 // Field names as the event's documentation names them.
    public StageInventoryItem? provider;
    public StatusItem statusItem;
#pragma warning restore IDE1006

    public static void Trigger(StageInventoryItem? provider, StatusItem statusItem)
    {
        e.provider = provider;
        e.statusItem = statusItem;
        EventBus.Raise(e);
    }

    /// <summary>Raises the event for a stat of the run's tuning deck with the item the deck names as its provider
    /// (for a symbol's own stats the symbol's item); nothing for a run detached from the battle events or without one.</summary>
    public static void TriggerFromDeck(SlotBattleInfo? run, StatusItem statusItem, SymbolInfo? targetSymbol = null)
    {
        if (run == null || run.IsDetachedFromBattleEvents)
        {
            return;
        }

        var provider = run.PlayerInventory.Deck.GetToastProviderForStat((int)statusItem, targetSymbol);
        if (provider != null)
        {
            Trigger(provider, statusItem);
        }
    }
}
