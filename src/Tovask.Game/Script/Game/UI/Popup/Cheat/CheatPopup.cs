using tovask.Audio;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.UI.Widgets;

namespace tovask;

/// <summary>What the gear and card cheat opens with: which list it shows.</summary>
public sealed record CheatPopupData(CheatPopup.CheatType CheatType) : IPopupData;

/// <summary>One entry of a cheat list.</summary>
public sealed record CheatEntry(ConsumeData Reward) : IListData;

/// <summary>One stage of the stage cheat's list.</summary>
public sealed record CheatStageEntry(BattleStageData Stage) : IListData;

/// <summary>
/// The developers' cheat popups are theirs alone: they exist and open only with the developer switch
/// (TOVASK_DEVELOPER=1). Stateless.
/// </summary>
public static class CheatAccess
{
    public static bool IsAllowed => LoginManager.IsDeveloperMode;

    /// <summary>The run in play, or none.</summary>
    public static SlotBattleInfo? CurrentRun =>
        StageManager.HasInstance && StageManager.Instance?.SlotBattle is { } run ? run : GameContext.Repository?.stageInfo?.BattleInfo;
}

/// <summary>A developer cheat's list popup: the grid filled at each opening; without the developer switch it closes at
/// once. Main thread.</summary>
public abstract class CheatListPopup : UIPopup
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public ZMGridAdapter? itemGrid;
    private readonly List<IListData> _itemList = new();
#pragma warning restore IDE1006

    public IReadOnlyList<IListData> Items => _itemList;

    public override void ShowUI()
    {
        if (!CheatAccess.IsAllowed)
        {
            Log.Warn("[" + GetType().Name + "] The cheats need TOVASK_DEVELOPER=1.");
            ForceClosePopup(false);
            return;
        }

        _itemList.Clear();
        _itemList.AddRange(BuildItems());
        base.ShowUI();
        itemGrid?.SetItems(_itemList, 0);
    }

    protected abstract IEnumerable<IListData> BuildItems();
}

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

/// <summary>A cell of the gear and card cheat: the entry's reward slot; a tap applies it. Main thread.</summary>
public class CheatHolderObj : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public RewardUI? rewardUI;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        if (data is CheatEntry entry)
        {
            rewardUI?.ShowUI(entry.Reward);
        }
        else
        {
            rewardUI?.HideUI();
        }
    }

    public void OnClick()
    {
        if (data is CheatEntry entry)
        {
            CheatPopup.Apply(entry.Reward);
        }
    }
}

/// <summary>
/// The developers' stage cheat: every stage; a tap asks the stage manager to move the run to it under a short fade
/// (the manager moves it only to the run's registered next stage). Refuses to open without the developer switch.
/// Main thread; lives from its spawn to its close.
/// </summary>
public class CheatStagePopup : CheatListPopup
{
    protected override IEnumerable<IListData> BuildItems() => TableBootstrap.SlotStage.Datas.Select(s => (IListData)new CheatStageEntry(s));

    public static void MoveTo(BattleStageData? stage)
    {
        if (stage == null || !CheatAccess.IsAllowed)
        {
            return;
        }

        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        if (!StageManager.HasInstance || StageManager.Instance is not { } manager || !UIManager.HasInstance)
        {
            return;
        }

        UIManager.Instance!.FadeInOutScreen(async () =>
        {
            UIManager.Instance?.popupManager.CloseAllPopups();
            await manager.StartNextStage(stage.id, CancellationToken.None);
        }, manager.StageStart, null, 0.03f);
    }
}

/// <summary>A cell of the stage cheat: the stage's number; a tap moves the run. Main thread.</summary>
public class CheatStageHolderObj : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public Label? stageLabel;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        if (stageLabel != null)
        {
            stageLabel.Text = data is CheatStageEntry entry ? entry.Stage.stageNumber : string.Empty;
        }

        // A cell past the last stage shows nothing.
        if (GetComponent<Image>() is { } back)
        {
            back.Enabled = data is CheatStageEntry;
        }
    }

    public void OnClick()
    {
        if (data is CheatStageEntry entry)
        {
            CheatStagePopup.MoveTo(entry.Stage);
        }
    }
}
