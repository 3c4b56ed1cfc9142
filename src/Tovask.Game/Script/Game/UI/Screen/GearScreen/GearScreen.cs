using tovask.Audio;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>Which gears a tab of the gear screen lists.</summary>
public enum GearScreenTabType
{
    Action = 0,
    Support = 1,
}

/// <summary>
/// The player's gears in two tabs, action and support, each a grid of gear cards with their activate and level-up
/// buttons; a card opens the gear's info popup. Level-ups are reserved and sent in batches; the screen sends them before
/// it switches tabs and before it is left. Main thread.
/// </summary>
public class GearScreen : UIScreen
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearScreenTabType defaultTabType = GearScreenTabType.Action;
    public UIAnimatedToggleButton? actionToggleButton;
    public UIAnimatedToggleButton? supportToggleButton;
    public ZMGridAdapter? actionGearGrid;
    public ZMGridAdapter? supportGearGrid;
    public GameObject? actionGearRoot;
    public GameObject? supportGearRoot;
    public GlobalUpgradeSlotUI? globalUpgradeSlot;
    public PieceTotalUI? pieceTotal;
    public GearScreenTabType currentTabType;
    public readonly Dictionary<GearScreenTabType, List<StageItemVM>> cachedListMap = new();
#pragma warning restore IDE1006

    private IDisposable? _itemEvents;

    protected override void Awake()
    {
        base.Awake();
        if (actionToggleButton != null)
        {
            actionToggleButton.onClick -= OnClickActionTab;
            actionToggleButton.onClick += OnClickActionTab;
        }

        if (supportToggleButton != null)
        {
            supportToggleButton.onClick -= OnClickSupportTab;
            supportToggleButton.onClick += OnClickSupportTab;
        }
    }

    protected override void OnDestroy()
    {
        if (actionToggleButton != null)
        {
            actionToggleButton.onClick -= OnClickActionTab;
        }

        if (supportToggleButton != null)
        {
            supportToggleButton.onClick -= OnClickSupportTab;
        }

        base.OnDestroy();
    }

    public override void ShowUI()
    {
        base.ShowUI();
        cachedListMap[GearScreenTabType.Action] = CreateSortedList(StageItemType.Symbol);
        cachedListMap[GearScreenTabType.Support] = CreateSortedList(StageItemType.Support);
        SelectTab(defaultTabType, true);
    }

    public void SelectTab(GearScreenTabType tabType, bool skipAnimation)
    {
        currentTabType = tabType;
        actionGearRoot?.SetActive(tabType == GearScreenTabType.Action);
        supportGearRoot?.SetActive(tabType == GearScreenTabType.Support);
        actionToggleButton?.SetSelected(tabType == GearScreenTabType.Action, skipAnimation);
        supportToggleButton?.SetSelected(tabType == GearScreenTabType.Support, skipAnimation);
        SetCurrentGridItems();
    }

    public void OnClickActionTab() => OnClickTabAsync(GearScreenTabType.Action).Forget();

    public void OnClickActionTab(UIAnimatedToggleButton toggle) => OnClickActionTab();

    public void OnClickSupportTab() => OnClickTabAsync(GearScreenTabType.Support).Forget();

    public void OnClickSupportTab(UIAnimatedToggleButton toggle) => OnClickSupportTab();

    public ZMGridAdapter? GetCurrentGrid() => currentTabType == GearScreenTabType.Support ? supportGearGrid : actionGearGrid;

    public static StageItemType ToStageItemType(GearScreenTabType tabType) =>
        tabType == GearScreenTabType.Support ? StageItemType.Support : StageItemType.Symbol;

    public override async Task<bool> OnBackRequestAsync() => (await GrowthSnapshotService.CommitCurrentAsync()).success;

    /// <summary>The account's gears of a kind: active first, higher effective level first, more pieces first, then by id.</summary>
    public static List<StageItemVM> CreateSortedList(StageItemType itemType) =>
        StageItemVMFactory.GetList(itemType)
            .OrderByDescending(vm => vm.IsActive)
            .ThenByDescending(vm => vm.Level)
            .ThenByDescending(vm => vm.PieceItemData == null ? 0 : ResourceService.Get(ConsumeType.Item, vm.PieceItemData.id))
            .ThenBy(vm => vm.Id)
            .ToList();

    private void SetCurrentGridItems()
    {
        if (GetCurrentGrid() is not { } grid)
        {
            return;
        }

        if (!cachedListMap.TryGetValue(currentTabType, out var list))
        {
            list = CreateSortedList(ToStageItemType(currentTabType));
            cachedListMap[currentTabType] = list;
        }

        grid.SetItems(list.Cast<IListData>().ToList(), 0);
        pieceTotal?.ShowUI(SharedPiece(list));
    }

    /// <summary>The piece item every listed gear levels with, or none when they use different ones (each card then
    /// names its own).</summary>
    public static ItemData? SharedPiece(IReadOnlyList<StageItemVM> gears)
    {
        ItemData? shared = null;
        foreach (var gear in gears)
        {
            if (gear.PieceItemData is not { } piece)
            {
                continue;
            }

            if (shared != null && shared.id != piece.id)
            {
                return null;
            }

            shared = piece;
        }

        return shared;
    }

    private async Task OnClickTabAsync(GearScreenTabType tabType)
    {
        AudioEvents.PlaySfx.Trigger(SoundType.mainBtn, 1f, 1f, false);
        if (tabType == currentTabType)
        {
            return;
        }

        var commit = await GrowthSnapshotService.CommitCurrentAsync();
        if (commit.success && !GameObject.IsDestroyed)
        {
            SelectTab(tabType, false);
        }
    }

    public override bool SetSubscribe(bool subscribe)
    {
        if (!base.SetSubscribe(subscribe))
        {
            return false;
        }

        _itemEvents?.Dispose();
        _itemEvents = subscribe ? EventBus.Subscribe<StageItemEvent>(_ => OnStageItemEvent()) : null;
        return true;
    }

    private void OnStageItemEvent()
    {
        GetCurrentGrid()?.RefreshVisibleCells();
        cachedListMap[currentTabType] = CreateSortedList(ToStageItemType(currentTabType));
        SetCurrentGridItems();
    }

    protected override void _DrawContents()
    {
        base._DrawContents();
        globalUpgradeSlot?.ShowUI();
    }
}

/// <summary>One cell of a gear grid: its gear's card. Main thread.</summary>
public class GearHolderObj : ZMGridIHolderObj
{
#pragma warning disable IDE1006 // Field names as the interface's documentation names them.
    public GearItemUI? itemUI;
#pragma warning restore IDE1006

    public override void Refresh()
    {
        base.Refresh();
        if (data is StageItemVM vm)
        {
            itemUI?.ShowUI(vm);
        }
        else
        {
            itemUI?.GameObject.SetActive(false);
        }
    }
}
