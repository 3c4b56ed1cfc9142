using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>
/// The developers' cheat that changes the run in play without the server: every gear (all symbol items, then all
/// support items) to put into the backpack, or every perk card to add. Refuses to open without the developer switch.
/// Main thread; lives from its spawn to its close.
/// </summary>
public class CheatPopup : CheatListPopup
{
    public enum CheatType
    {
        Gear = 0,
        Card = 1,
    }

    protected override IEnumerable<IListData> BuildItems() => BuildEntries((popupData as CheatPopupData)?.CheatType ?? CheatType.Gear);

    /// <summary>The entries of a list: every symbol item, then every support item, or every card, in table order.</summary>
    public static List<IListData> BuildEntries(CheatType type)
    {
        var entries = new List<IListData>();
        switch (type)
        {
            case CheatType.Gear:
                entries.AddRange(TableBootstrap.SymbolItem.Datas.Select(r => (IListData)new CheatEntry(new ConsumeData(ConsumeType.SymbolItem, r.id, 1))));
                entries.AddRange(TableBootstrap.SupportItem.Datas.Select(r => (IListData)new CheatEntry(new ConsumeData(ConsumeType.SupportItem, r.id, 1))));
                break;
            case CheatType.Card:
                entries.AddRange(TableBootstrap.BattleCard.Datas.Select(r => (IListData)new CheatEntry(new ConsumeData(ConsumeType.BattleCard, r.id, 1))));
                break;
        }

        return entries;
    }

    /// <summary>Applies an entry to the run in play: a gear into the first free backpack place, a card added.</summary>
    public static void Apply(ConsumeData? entry)
    {
        if (entry == null || !CheatAccess.IsAllowed || CheatAccess.CurrentRun is not { } run)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        switch (entry.consumeType)
        {
            case ConsumeType.SymbolItem or ConsumeType.SupportItem:
                if (StageItemVMFactory.GetVM(entry.consumeId) is { } vm)
                {
                    run.PlayerInventory.GrantItem(vm);
                }

                break;
            case ConsumeType.BattleCard:
                if (TableBootstrap.BattleCard.Get(entry.consumeId) is { } card)
                {
                    run.CardManager.AddNewCard(card).Forget();
                }

                break;
        }
    }
}
