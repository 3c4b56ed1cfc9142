using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The view of one stage item (a gear or support item): its row, the player's record, the piece item that activates
/// and levels it, its level-up prices, its base stats per level, stack stats per stack count and fixed options. One
/// class serves the owned item (effective level: server level plus reserved level-ups), a referenced item at a given
/// level and a runtime battle copy at a fixed level; a row-less runtime copy keeps only its kind and level. Created by
/// <see cref="StageItemVMFactory"/>; holds no shared state. Main thread.
/// </summary>
public class StageItemVM : VMEntry, IGearStatus, IStageStatus, IMasterItem, IListData
{
    private readonly IStageItemProvider _provider;
    private readonly StageItemType _itemType;
    private readonly ItemData? _pieceItemData;
    private readonly Item? _pieceItem;
    private readonly List<LevelupPriceData>? _levelupPriceDatas;
    private readonly List<BaseStatData>? _baseStats;
    private readonly List<BaseStatData>? _stackStats;
    private readonly List<InvenOptionData> _fixedOptions = new();

    /// <summary>A row-less battle copy of an item kind at a level (stat code and tests).</summary>
    public StageItemVM(StageItemType itemType, int level)
        : this(new RuntimeStageItemProvider(null, level))
    {
        _itemType = itemType;
    }

    /// <summary>A battle copy of a row at a level.</summary>
    public StageItemVM(StageItemData data, int level)
        : this(new RuntimeStageItemProvider(data, level))
    {
    }

    private StageItemVM(IStageItemProvider provider)
        : this(provider, GameContext.Repository?.itemContainer)
    {
    }

    private StageItemVM(IStageItemProvider provider, ItemContainer? pieceItems)
    {
        _provider = provider;
        var data = provider.TableData;
        _itemType = data?.itemType ?? StageItemType.None;
        MaxLevel = 1;
        if (data == null)
        {
            return;
        }

        _pieceItemData = TableBootstrap.Item.Get(data.pieceItemId);
        _pieceItem = pieceItems?.GetOrCreate(data.pieceItemId);
        if (data is SymbolItemData symbol)
        {
            _baseStats = TableBootstrap.SymbolStat.GetGroup(symbol.symbolStat);
            MaxLevel = GrowthRows.StageItemMaxLevel(data);
            _stackStats = TableBootstrap.StackStat.GetGroup(symbol.stackStat);
            MaxStack = _stackStats == null ? 0 : data.maxStack >= 1 ? data.maxStack : _stackStats.Count;
        }

        _levelupPriceDatas = TableBootstrap.LevelupPrice.GetGroup(data.gearLevelPriceGroup);
        foreach (var id in data.fixedOptionIds ?? new List<int>())
        {
            if (TableBootstrap.ItemOption.Get(id) is { } option)
            {
                _fixedOptions.Add(option);
            }
        }
    }

    public static StageItemVM CreateOwned(StageItemData data, StageItemContainer? container) => new(new OwnedStageItemProvider(data, container));

    /// <summary>An item of an account other than the game context's: its records and piece items from <paramref name="repository"/>.</summary>
    public static StageItemVM CreateOwned(StageItemData data, UserDataRepository repository) =>
        new(new OwnedStageItemProvider(data, repository.stageItemContainer), repository.itemContainer);

    /// <summary>
    /// Whether this view is what <see cref="CreateOwned(StageItemData, UserDataRepository)"/> makes of the row for the
    /// repository now: over the same records, with the piece item, prices, stats and fixed options the tables and the
    /// account give (asking for the piece item makes it when missing, as making the view does).
    /// </summary>
    public bool IsOwnedViewOf(StageItemData data, UserDataRepository repository) =>
        _provider is OwnedStageItemProvider owned && owned.IsOver(data, repository.stageItemContainer) && HasRowParts(data, repository.itemContainer);

    /// <summary>Whether this view is what <see cref="CreateRuntime"/> makes of the row at the level now (its piece item
    /// from the game context's account, as there).</summary>
    public bool IsRuntimeViewOf(StageItemData data, int level) =>
        _provider is RuntimeStageItemProvider runtime && runtime.IsOf(data, level) && HasRowParts(data, GameContext.Repository?.itemContainer);

    // The parts the constructor reads from the row's tables and the piece items are the ones they give now.
    private bool HasRowParts(StageItemData data, ItemContainer? pieceItems)
    {
        if (!ReferenceEquals(_pieceItem, pieceItems?.GetOrCreate(data.pieceItemId))
            || !ReferenceEquals(_pieceItemData, TableBootstrap.Item.Get(data.pieceItemId))
            || !ReferenceEquals(_levelupPriceDatas, TableBootstrap.LevelupPrice.GetGroup(data.gearLevelPriceGroup)))
        {
            return false;
        }

        if (data is SymbolItemData symbol && (!ReferenceEquals(_baseStats, TableBootstrap.SymbolStat.GetGroup(symbol.symbolStat))
            || !ReferenceEquals(_stackStats, TableBootstrap.StackStat.GetGroup(symbol.stackStat))))
        {
            return false;
        }

        var next = 0;
        if (data.fixedOptionIds != null)
        {
            foreach (var id in data.fixedOptionIds)
            {
                if (TableBootstrap.ItemOption.Get(id) is { } option && (next >= _fixedOptions.Count || !ReferenceEquals(_fixedOptions[next++], option)))
                {
                    return false;
                }
            }
        }

        return next == _fixedOptions.Count;
    }

    public static StageItemVM CreateReferenced(StageItemData data, int level) => new(new ReferencedStageItemProvider(data, level));

    public static StageItemVM CreateRuntime(StageItemData data, int level) => new(new RuntimeStageItemProvider(data, level));

    /// <summary>The item's table row, or none for a row-less copy.</summary>
    public StageItemData? Data => _provider.TableData;

    public StageItem? ServerData => _provider.ServerData;

    public int Id => Data?.id ?? 0;

    public StageItemType itemType => _itemType;

    public string itemTypeStr => TableData.GetLoc("ui", _itemType.ToString(), false);

    public ItemAcquisitionType AcquisitionType => Data?.acquisitionType ?? ItemAcquisitionType.Default;

    public bool IsExclusive => AcquisitionType == ItemAcquisitionType.Exclusive;

    public bool IsInitial => AcquisitionType == ItemAcquisitionType.Initial;

    /// <summary>An exclusive gear is always usable; otherwise the provider's ownership.</summary>
    public bool IsActive => IsExclusive || _provider.IsOwned;

    /// <summary>The provider's level; for a held item the effective level including reserved level-ups.</summary>
    public int Level => ServerData == null
        ? _provider.Level
        : GrowthSnapshotService.GetEffectiveLevel(GrowthSnapshotType.Gear, Id, _provider.Level);

    public int Grade => Data?.grade ?? 0;

    public ItemData? PieceItemData => _pieceItemData;

    public Item? PieceItem => _pieceItem;

    public int NeedPiece => Data?.needPiece ?? 0;

    public int MaxLevel { get; set; }

    public int MaxStack { get; set; }

    public int level => Level;

    /// <summary>A view model is not a stack in a backpack.</summary>
    public int stack => 0;

    public StageItemVM itemVM => this;

    public List<InvenOptionData> fixedOptions => _fixedOptions;

    public List<InvenOptionData> randomOptions => new();

    public BaseStatData? GetBaseStat() => GetBaseStat(Level);

    public BaseStatData? GetBaseStat(int atLevel) =>
        atLevel == 0 || _baseStats == null || _baseStats.Count == 0 ? null : _baseStats[Math.Clamp(atLevel, 1, _baseStats.Count) - 1];

    public BaseStatData? GetStackStat(int atStack) =>
        atStack <= 0 || _stackStats == null || _stackStats.Count == 0 ? null : _stackStats[Math.Min(atStack, _stackStats.Count) - 1];

    public decimal GetStatus(StatusItem statusItem) => GetBaseStat(Level)?.Value.GetStatus(statusItem) ?? 0m;

    /// <summary>Factors are stored in the same bag under the stat id plus 1000.</summary>
    public decimal GetFactor(StatusItem statusItem) => GetStatus(statusItem + 1000);

    public List<ConsumeData> GetActivationPrice() => GrowthPrices.Activation(NeedPiece, _pieceItemData);

    /// <summary>The cost of reaching <paramref name="targetLevel"/>: the price row's entries, then its pieces.</summary>
    public List<ConsumeData> GetLevelPrice(int targetLevel) => GrowthPrices.Level(_levelupPriceDatas, targetLevel, _pieceItemData);

    /// <summary>Whether the price group has a row for the level (a missing row is no price at all).</summary>
    public bool HasLevelPriceRow(int targetLevel) => _levelupPriceDatas?.Any(r => r.targetLevel == targetLevel) == true;

    public void RequestActive(Action<bool, string, JObject?>? onComplete) => GrowthService.ActivateStageItem(Id, onComplete);

    public void RequestLevelup(Action<bool, string, JObject?>? onComplete) => GrowthService.LevelUpStageItem(Id, onComplete);
}
