using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;
using tovask.Tutorial;

namespace tovask;

/// <summary>
/// The shop between stages: an offer of symbol items and support gears drawn from the stage's shop groups (or fixed
/// by a tutorial pattern), the purchases of this shop phase and the rerolls (paid ones at the stage's scrap prices,
/// then two by rewarded advertisement). Saves itself after every transaction and writes and reads its save record.
/// Main thread only; created with the run and kept for the run.
/// Kept as one class in two files (the reroll prices apart): the offer, the purchases and the rerolls are one shop phase's state, saved after every transaction as
/// one record, and the nested product view is bound to its shop.
/// </summary>
public partial class StageShop : JsonDataBase
{
    public const int AD_Reroll_Chance = 2;

    /// <summary>The rewarded-advertisement placement of a reroll.</summary>
    public const string AdRerollPlacement = "stage_shop_reroll";

    private readonly List<StageInventoryItem> _products = new();
    private readonly List<string> _purchaseIds = new();
    private readonly Dictionary<string, int> _paidPrices = new(StringComparer.Ordinal);
    private readonly List<ConsumeData> _rerollPrices = new();
    private readonly List<StageInventoryItem> _spareItems = new();
    private readonly HashSet<int> _pickedIds = new();
    private readonly HashSet<int> _pickedFamilies = new();
    private int _rerollCount;

    public StageShop()
    {
    }

    public StageShop(SlotBattleInfo battleInfo)
    {
        this.battleInfo = battleInfo;
    }

    public event Action? OnChanged;

    public SlotBattleInfo? battleInfo { get; private set; }

    public List<Product> Products => _products.Select(i => new Product(i, this)).ToList();

    public IReadOnlyList<string> PurchaseIds => _purchaseIds;

    public IReadOnlyList<ConsumeData> RerollPrices => _rerollPrices;

    public int rerollMaxChance => Math.Max(0, _rerollPrices.Count - AD_Reroll_Chance);

    public int adRerollMaxChance => AD_Reroll_Chance;

    public int totalRerollMaxChance => _rerollPrices.Count;

    public int RerollCount => _rerollCount;

    public int remainRerollChance => Math.Max(0, rerollMaxChance - _rerollCount);

    public int usedADRerollCount => Math.Max(0, _rerollCount - rerollMaxChance);

    public int remainADRerollChance => Math.Max(0, AD_Reroll_Chance - usedADRerollCount);

    public bool CanReroll => _rerollCount < totalRerollMaxChance;

    public bool IsNextRerollAd => CanReroll && _rerollCount >= rerollMaxChance;

    public ConsumeData? RerollPrice => _rerollCount >= 0 && _rerollCount < _rerollPrices.Count ? _rerollPrices[_rerollCount] : null;

    private StageInventory? Inventory => battleInfo?.PlayerInventory;

    /// <summary>Builds a new offer from the stage's shop groups (or the tutorial's pattern); forgets the purchases.</summary>
    public void GenerateProducts(BattleStageData stageData, bool preventDuplicate)
    {
        _products.Clear();
        Generate(stageData, preventDuplicate);
    }

    /// <summary>
    /// The offer of a stage's shop phase, as <see cref="GenerateProducts"/> with duplicates prevented. The last phase's
    /// screen is gone by now and its unbought items are held by nothing but this shop: they become the new offer's
    /// items, each made as a new one would be (a reroll, on the open screen, never takes an item that screen showed).
    /// </summary>
    public void GenerateStageOffer(BattleStageData stageData)
    {
        foreach (var product in _products)
        {
            if (product.IsReusable && !_purchaseIds.Contains(product.id))
            {
                _spareItems.Add(product);
            }
        }

        // Spare items the offer does not take wait for the next one (nothing else holds them).
        _products.Clear();
        Generate(stageData, true);
    }

    /// <summary>
    /// Makes at the battle's set-up what the run's shops fill in play: room for the largest offer of the current stage
    /// and the stages to come (a tutorial pattern offers up to six), that many spare items, made new as the offers
    /// take them, with room for as many again handed back by an offer, the rolls' candidate lists and the most reroll
    /// prices those stages ask.
    /// </summary>
    public void KeepRoomAhead()
    {
        var largest = 6;
        var prices = 0;
        var run = battleInfo;
        var seen = new HashSet<int>();
        for (var stage = run?.stageData; run != null && stage != null && seen.Add(stage.id);
             stage = BattleContentTableRegistry.GetNextStage(run.contentType, stage.id))
        {
            largest = Math.Max(largest, stage.shopItemCounts.Sum());
            prices = Math.Max(prices, stage.rerollCosts.Length + AD_Reroll_Chance);
        }

        KeepPricesAhead(prices);

        _products.EnsureCapacity(largest);
        _pickedIds.EnsureCapacity(largest);
        _pickedFamilies.EnsureCapacity(largest);
        _spareItems.EnsureCapacity(2 * largest);
        var options = 0;
        foreach (var row in TableBootstrap.SymbolItem.Rows)
        {
            options = Math.Max(options, row.randomOptionCount);
        }

        foreach (var row in TableBootstrap.SupportItem.Rows)
        {
            options = Math.Max(options, row.randomOptionCount);
        }

        while (_spareItems.Count < largest)
        {
            var spare = new StageInventoryItem();
            spare.KeepRecordRoom(options);
            _spareItems.Add(spare);
        }

        StageItemVMFactory.KeepRoomForRolls();
    }

    private void Generate(BattleStageData stageData, bool preventDuplicate)
    {
        _purchaseIds.Clear();
        _paidPrices.Clear();
        TutorialShopPatternData? pattern = null;
        if (battleInfo == null || battleInfo.contentType == BattleContentType.Chapter)
        {
            TutorialScenarioService.TryConsumeShopPattern(out pattern);
        }

        // The picks of this offer, in sets kept for the next one (an offer is never drawn inside another).
        _pickedIds.Clear();
        _pickedFamilies.Clear();
        var pickedIds = preventDuplicate ? _pickedIds : null;
        var pickedFamilies = preventDuplicate ? _pickedFamilies : null;
        if (pattern is { mode: TutorialShopPatternMode.ReplaceAll })
        {
            foreach (var id in pattern.ActionSlotItemIds)
            {
                AppendPatternItem(id, StageItemType.Symbol, pickedIds, pickedFamilies);
            }

            foreach (var id in pattern.SupportSlotItemIds)
            {
                AppendPatternItem(id, StageItemType.Support, pickedIds, pickedFamilies);
            }

            OnChanged?.Invoke();
            return;
        }

        if (stageData.shopGroupIds.Length == 0)
        {
            return;
        }

        int actionSlot = 0, supportSlot = 0;
        for (var k = 0; k < stageData.shopGroupIds.Length; k++)
        {
            var rows = TableBootstrap.StageShop.GetGroup(stageData.shopGroupIds[k]);
            if (rows == null || rows.Count == 0)
            {
                continue;
            }

            var count = k < stageData.shopItemCounts.Length ? stageData.shopItemCounts[k] : 0;
            var type = GetGroupItemType(rows);
            for (var n = 0; n < count; n++)
            {
                var id = GetPatternItemId(pattern, type, actionSlot, supportSlot);
                StageInventoryItem? product = null;
                if (id >= 1)
                {
                    var patternItem = CreatePatternItem(id, type);
                    if (RegisterPickedProduct(patternItem, pickedIds, pickedFamilies))
                    {
                        product = patternItem;
                    }
                }

                product ??= RollItem(rows, pickedIds, pickedFamilies);
                if (product != null)
                {
                    _products.Add(product);
                }

                var advanced = type == (StageItemType)(-1) ? product?.itemType ?? StageItemType.None : type;
                if (advanced == StageItemType.Support)
                {
                    supportSlot++;
                }
                else if (advanced == StageItemType.Symbol)
                {
                    actionSlot++;
                }
            }
        }

        OnChanged?.Invoke();
    }

    /// <summary>Draws a new offer; the caller has paid. False when no reroll is left.</summary>
    public bool Reroll(BattleStageData stageData, bool logAdAnalytics)
    {
        if (_rerollCount >= totalRerollMaxChance)
        {
            return false;
        }

        var wasAd = RerollPrice?.consumeType == ConsumeType.Ad;
        _rerollCount++;
        GenerateProducts(stageData, true);
        if (wasAd && logAdAnalytics)
        {
            GameAnalytics.LogAdReroll();
        }

        RequestTransactionSave();
        return true;
    }

    /// <summary>
    /// The reroll button: pays the next price (scrap, or a rewarded advertisement) and rerolls. Reports whether it
    /// rerolled and, for a failed advertisement, the failure code.
    /// </summary>
    public void TryPayAndReroll(BattleStageData stageData, Action<bool, string>? onComplete = null)
    {
        var price = RerollPrice;
        if (price == null)
        {
            onComplete?.Invoke(false, string.Empty);
            return;
        }

        if (price.consumeType == ConsumeType.Ad)
        {
            ADController.ShowRewardAD(ConfigTable.rewardADUnitId, result =>
            {
                if (!result.success)
                {
                    onComplete?.Invoke(false, result.code.ToString(CultureInfo.InvariantCulture));
                    return;
                }

                onComplete?.Invoke(Reroll(stageData, !result.isSkipped), string.Empty);
            });
            return;
        }

        // The scrap is spent only for a reroll that happens: a run that cannot pay, or a reroll refused, keeps it.
        var amount = (int)price.consumeVal;
        if (Inventory == null || Inventory.StageCurrency < amount || !Reroll(stageData, true))
        {
            onComplete?.Invoke(false, string.Empty);
            return;
        }

        Inventory.SpendCurrency(amount);
        onComplete?.Invoke(true, string.Empty);
    }

    public bool IsPurchased(StageInventoryItem item) => _purchaseIds.Contains(item.id);

    /// <summary>The scrap a bought product cost, none for one not bought (or bought before prices were kept).</summary>
    public int? PaidPrice(StageInventoryItem item) => _paidPrices.TryGetValue(item.id, out var paid) ? paid : null;

    /// <summary>Marks the item bought, with the price it cost: the price of the quantity the run held before it.</summary>
    public void Purchase(StageInventoryItem item)
    {
        if (_purchaseIds.Contains(item.id))
        {
            return;
        }

        _purchaseIds.Add(item.id);
        _paidPrices[item.id] = item.GetPrice(Math.Max(0, (Inventory?.GetQuantity(item) ?? 1) - 1));
        OnChanged?.Invoke();
    }

    public void RemoveItem(StageInventoryItem item)
    {
        if (_products.Remove(item))
        {
            OnChanged?.Invoke();
        }
    }

    /// <summary>Asks the record that holds this shop's run for a debounced save; nothing for a run no record holds.</summary>
    public void RequestTransactionSave()
    {
        var record = battleInfo?.OwnerRecord;
        if (record != null && ReferenceEquals(record.BattleInfo, battleInfo))
        {
            record.RequestBattleSave();
        }
    }

    /// <summary>Accepts a product unless its data id or gear family was already picked for this offer.</summary>
    public static bool RegisterPickedProduct(StageInventoryItem? item, HashSet<int>? pickedIds, HashSet<int>? pickedFamilies)
    {
        if (item == null)
        {
            return false;
        }

        if (pickedIds != null && !pickedIds.Add(item.dataId))
        {
            return false;
        }

        var family = item.itemData?.gearFamilyId ?? 0;
        if (pickedFamilies == null || family <= 0)
        {
            return true;
        }

        if (pickedFamilies.Add(family))
        {
            return true;
        }

        pickedIds?.Remove(item.dataId);
        return false;
    }

    /// <summary>The common target type of the rows, or -1 when they are empty or mixed.</summary>
    public static StageItemType GetGroupItemType(IReadOnlyList<StageShopData> rows)
    {
        if (rows.Count == 0)
        {
            return (StageItemType)(-1);
        }

        var first = rows[0].targetType;
        for (var i = 1; i < rows.Count; i++)
        {
            if (rows[i].targetType != first)
            {
                return (StageItemType)(-1);
            }
        }

        return first;
    }

    /// <summary>Offers the items of <paramref name="itemIds"/> in that order and nothing else (an input script's
    /// developer hook, for a shop that shows given items); an id without an item is left out.</summary>
    public void OfferOnly(IEnumerable<int> itemIds)
    {
        _products.Clear();
        foreach (var id in itemIds)
        {
            if (CreatePatternItem(id, (StageItemType)(-1)) is { } item)
            {
                _products.Add(item);
            }
        }
    }

    public StageInventoryItem? CreatePatternItem(int itemId, StageItemType expectedType)
    {
        if (itemId <= 0)
        {
            return null;
        }

        var vm = StageItemVMFactory.GetPotentialResolvedVM(itemId, battleInfo?.CharacterPotentialSnapshot, battleInfo?.Player?.characterVM,
            battleInfo?.RuleSnapshot);
        if (vm == null)
        {
            Log.Error(Format("[TutorialShop] Item not found. ItemId:{0}", itemId));
            return null;
        }

        if ((int)expectedType != -1 && expectedType != vm.itemType)
        {
            Log.Error(Format("[TutorialShop] Item type mismatch. ItemId:{0}, Expected:{1}, Actual:{2}", itemId, expectedType, vm.itemType));
            return null;
        }

        return NewItem(vm);
    }

    // A new item of the view model: a spare one of the last offer made new while there is one.
    private StageInventoryItem NewItem(StageItemVM vm)
    {
        if (_spareItems.Count == 0)
        {
            return new StageInventoryItem(Inventory, vm);
        }

        var item = _spareItems[^1];
        _spareItems.RemoveAt(_spareItems.Count - 1);
        item.ResetAsNew(Inventory, vm);
        return item;
    }

    public override JObject ExportJson() => new()
    {
        ["Products"] = new JArray(_products.Select(p => p.ExportJson())),
        ["RerollCount"] = _rerollCount,
        ["PurchaseIds"] = new JArray(_purchaseIds),
        ["PaidPrices"] = new JObject(_paidPrices.Select(p => new JProperty(p.Key, p.Value))),
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("Products");
        writer.WriteStartArray();
        foreach (var product in _products)
        {
            product.WriteJson(writer);
        }

        writer.WriteEndArray();
        writer.WritePropertyName("RerollCount");
        writer.WriteValue(_rerollCount);
        writer.WritePropertyName("PurchaseIds");
        writer.WriteStartArray();
        foreach (var id in _purchaseIds)
        {
            writer.WriteValue(id);
        }

        writer.WriteEndArray();
        writer.WritePropertyName("PaidPrices");
        writer.WriteStartObject();
        foreach (var (id, paid) in _paidPrices)
        {
            writer.WritePropertyName(id);
            writer.WriteValue(paid);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        _products.Clear();
        if (data["Products"] is JArray products)
        {
            foreach (var element in products.OfType<JObject>())
            {
                var item = new StageInventoryItem();
                item.ImportJson(element);
                item.SetInventory(Inventory);
                _products.Add(item);
            }
        }

        _rerollCount = RunJson.Int(data, "RerollCount");
        _purchaseIds.Clear();
        if (data["PurchaseIds"] is JArray ids)
        {
            _purchaseIds.AddRange(ids.Where(t => t.Type == JTokenType.String).Select(t => t.Value<string>()!));
        }

        // Kept since the sold offers show what they cost; a run saved before that has none (its sold offers show no price).
        _paidPrices.Clear();
        if (data["PaidPrices"] is JObject paid)
        {
            foreach (var property in paid.Properties())
            {
                if (property.Value.Type == JTokenType.Integer && _purchaseIds.Contains(property.Name))
                {
                    _paidPrices[property.Name] = property.Value.Value<int>();
                }
            }
        }

        OnChanged?.Invoke();
        return true;
    }

    private static int GetPatternItemId(TutorialShopPatternData? pattern, StageItemType type, int actionSlot, int supportSlot)
    {
        if (pattern is not { mode: TutorialShopPatternMode.OverrideSpecifiedSlots })
        {
            return 0;
        }

        return type switch
        {
            StageItemType.Support => supportSlot < pattern.SupportSlotCount ? pattern.GetSupportSlotItemId(supportSlot) : 0,
            StageItemType.Symbol => actionSlot < pattern.ActionSlotCount ? pattern.GetActionSlotItemId(actionSlot) : 0,
            _ => 0,
        };
    }

    private void AppendPatternItem(int id, StageItemType type, HashSet<int>? pickedIds, HashSet<int>? pickedFamilies)
    {
        var item = CreatePatternItem(id, type);
        if (RegisterPickedProduct(item, pickedIds, pickedFamilies))
        {
            _products.Add(item!);
        }
    }

    private StageInventoryItem? RollItem(IReadOnlyList<StageShopData> rows, HashSet<int>? pickedIds, HashSet<int>? pickedFamilies)
    {
        IReadOnlyCollection<int>? excluded = null;
        if (battleInfo?.contentType == BattleContentType.RankingEndless)
        {
            excluded = TableBootstrap.RankingEndlessContent.Datas.FirstOrDefault()?.bannedPublicGearIds;
        }

        var vm = StageItemVMFactory.RollShopItem(rows, battleInfo?.Player?.characterVM, Inventory, pickedIds, battleInfo?.CharacterPotentialSnapshot,
            pickedFamilies, battleInfo?.RuleSnapshot, excluded);
        return vm == null ? null : NewItem(vm);
    }

    private static string Format(string format, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);

    /// <summary>One offered item of the shop, priced against the run's inventory. Main thread only.</summary>
    public sealed class Product : IGearStatus
    {
        public Product(StageInventoryItem item, StageShop stageShop)
        {
            this.item = item;
            this.stageShop = stageShop;
        }

        public StageInventoryItem item { get; }

        public StageShop stageShop { get; }

        public bool IsPurchased => stageShop.IsPurchased(item);

        public int level => item.level;

        public int stack => 0;

        public StageItemVM? itemVM => item.itemVM;

        public List<InvenOptionData>? fixedOptions => item.fixedOptions;

        public List<InvenOptionData>? randomOptions => item.randomOptions;

        public int GetPrice() => item.GetPrice();

        /// <summary>What the product cost once bought; none before (or from a run saved without it).</summary>
        public int? PaidPrice => stageShop.PaidPrice(item);

        public decimal GetStatus(StatusItem statusItem) => item.GetStatus(statusItem);

        public decimal GetFactor(StatusItem statusItem) => item.GetFactor(statusItem);

        /// <summary>Marks the product bought (after the inventory's purchase), plays the purchase sound and saves.</summary>
        public bool Purchase()
        {
            if (IsPurchased)
            {
                return false;
            }

            stageShop.Purchase(item);
            (stageShop.battleInfo?.BattleContext ?? SceneBattleContext.Default).Presenter.PlaySound(SoundType.purchaseSuccess);
            stageShop.RequestTransactionSave();
            return true;
        }
    }
}
