using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// One item instance of a run: a symbol item or a support gear on a grid, or a shop product. It carries its view
/// model, the random options rolled for it, its stack, its grid position and a unique id, prices itself from the
/// quantity the run owns and writes and reads its save record. Main thread only; held by reference by its grid or shop.
/// Kept whole: its view model, options, stack, position, price and save record all describe the one item instance and
/// are saved and restored together.
/// </summary>
public class StageInventoryItem : JsonDataBase, IGearStatus
{
    private readonly List<InvenOptionData> _randomOptions = new();
    private int _cachedStatStack = -1;
    private StatValue? _cachedStat;
    private int _dataId;
    private int _stack;
    private StageItemVM? _itemVM;
    private string? _gearSourceKey;
    private StageInventory? _inventory;

    /// <summary>An empty item with a new id, before a saved record is read into it.</summary>
    public StageInventoryItem()
    {
    }

    /// <summary>A new item of a view model for an inventory, with random options rolled from its row.</summary>
    public StageInventoryItem(StageInventory? inventory, StageItemVM itemVM)
    {
        _inventory = inventory;
        this.itemVM = itemVM;
        dataId = itemVM.Data?.id ?? 0;
        if (itemVM.Data != null)
        {
            ResolveOptions(itemVM.Data);
        }
    }

    /// <summary>
    /// Whether <see cref="ResetAsNew"/> may make this item a new one: an item of this class that was made from a view
    /// model or read from a record (the row-less kind keeps its icon and kind for good).
    /// </summary>
    internal bool IsReusable => GetType() == typeof(StageInventoryItem) && _icon == null && _rowlessType == StageItemType.None;

    /// <summary>
    /// Makes a spare item (one nothing holds any more, see <see cref="IsReusable"/>) what
    /// <see cref="StageInventoryItem(StageInventory?, StageItemVM)"/> makes of the view model: no listener, stack 0, no
    /// grid position, options rolled anew. It keeps its id (a spare item's id names nothing else) and the text of its
    /// last saved record, which is written again only while everything it was written from is the same.
    /// </summary>
    internal void ResetAsNew(StageInventory? inventory, StageItemVM itemVM)
    {
        OnChangeStack = null;
        _inventory = inventory;
        gridPosition = GridCell.None;
        _stack = 0;
        ClearStatCache();
        this.itemVM = itemVM;
        dataId = itemVM.Data?.id ?? 0;
        _randomOptions.Clear();
        if (itemVM.Data != null)
        {
            ResolveOptions(itemVM.Data);
        }
    }

    /// <summary>An item read from a record for an inventory; it gets a new id.</summary>
    public StageInventoryItem(StageInventory? inventory, JObject data)
    {
        ImportJson(data);
        _inventory = inventory;
        id = Util.GetUniqueID();
    }

    /// <summary>
    /// An item of a data id without a table row (stat and slot code that needs no grid); without a view model it is
    /// taken as a symbol item.
    /// </summary>
    public StageInventoryItem(int dataId, StageItemVM? itemVM, int stack = 0, string icon = "")
    {
        this.dataId = dataId;
        this.itemVM = itemVM;
        this.stack = stack;
        _icon = icon;
        _rowlessType = StageItemType.Symbol;
    }

    private readonly string? _icon;
    private readonly StageItemType _rowlessType = StageItemType.None;

    public event Action? OnChangeStack;

    public string id { get; protected set; } = Util.GetUniqueID();

    // The data id, the stack and the view model enter the deck symbols' stat sums: a change advances the stat epoch.
    public int dataId
    {
        get => _dataId;
        protected set
        {
            _dataId = value;
            _gearSourceKey = null;
            StatEpoch.Advance();
        }
    }

    public int stack
    {
        get => _stack;
        protected set
        {
            _stack = value;
            StatEpoch.Advance();
        }
    }

    public GridCell gridPosition { get; set; } = GridCell.None;

    public StageItemVM? itemVM
    {
        get => _itemVM;
        private set
        {
            _itemVM = value;
            _gearSourceKey = null;
            StatEpoch.Advance();
        }
    }

    /// <summary>"{item type}:{data id}": how conditional effects and their limits name the item as their source.</summary>
    public string GearSourceKey =>
        _gearSourceKey ??= string.Format(CultureInfo.InvariantCulture, "{0}:{1}", (int)itemType, dataId);

    public StageItemData? itemData => itemVM?.Data;

    public StageItemType itemType => itemData?.itemType ?? itemVM?.itemType ?? _rowlessType;

    public int level => itemVM?.Level ?? 1;

    public int grade => itemVM?.Grade ?? 0;

    public string icon => itemData?.icon ?? _icon ?? string.Empty;

    public List<InvenOptionData>? fixedOptions => itemVM?.fixedOptions;

    public List<InvenOptionData>? randomOptions => _randomOptions;

    public StageInventory? Inventory => _inventory;

    public void SetInventory(StageInventory? inventory) => _inventory = inventory;

    /// <summary>Rolls the random options from the row's pool, without replacement.</summary>
    public void ResolveOptions(StageItemData data)
    {
        _randomOptions.Clear();
        if (data.randomOptionPool == null || data.randomOptionPool.Count == 0)
        {
            return;
        }

        // The candidates left in a list kept for the next roll (rolls never nest).
        var pool = OptionPool;
        pool.Clear();
        pool.AddRange(data.randomOptionPool);
        var draws = Math.Min(data.randomOptionCount, pool.Count);
        for (var i = 0; i < draws; i++)
        {
            var index = WeightedIndex(pool);
            if (index < 0)
            {
                continue;
            }

            var option = TableBootstrap.ItemOption.Get(pool[index].optionId);
            if (option != null)
            {
                _randomOptions.Add(option);
            }

            // The drawn entry leaves the pool (an equal one before it would leave the same values).
            pool.RemoveAt(index);
        }

        pool.Clear();
    }

    [ThreadStatic]
    private static List<RandomOptionCandidate>? t_optionPool;

    private static List<RandomOptionCandidate> OptionPool => t_optionPool ??= new List<RandomOptionCandidate>();

    /// <summary>A candidate drawn by weight (r uniform in [0, total]); none when the pool is exhausted first.</summary>
    public static RandomOptionCandidate? GetWeightedRandomCandidate(IReadOnlyList<RandomOptionCandidate>? pool)
    {
        var index = WeightedIndex(pool);
        return index < 0 ? null : pool![index];
    }

    // The index of the candidate GetWeightedRandomCandidate draws, or -1.
    private static int WeightedIndex(IReadOnlyList<RandomOptionCandidate>? pool)
    {
        if (pool == null || pool.Count == 0)
        {
            return -1;
        }

        // Summed as the sum of floats always was: in double, then cut to float.
        var sum = 0d;
        for (var i = 0; i < pool.Count; i++)
        {
            sum += pool[i].weight;
        }

        var total = (float)sum;
        var r = total * WeightedPick.Draw();
        var running = 0f;
        for (var i = 0; i < pool.Count; i++)
        {
            running += pool[i].weight;
            if (r <= running)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The price of the next copy: the row's price for the quantity the run already owns.</summary>
    public int GetPrice() => GetPrice(_inventory?.GetQuantity(this) ?? 0);

    public int GetPrice(int stack)
    {
        var prices = itemData?.prices;
        if (prices == null || prices.Length == 0)
        {
            return 0;
        }

        return prices[Math.Clamp(stack, 0, prices.Length - 1)];
    }

    /// <summary>
    /// The scrap a sale gives, with n the owned quantity including this item: half the price of the last copy for a
    /// symbol; for a support gear the halves of every bought level, each floored.
    /// </summary>
    public int GetSellPrice()
    {
        var n = _inventory?.GetQuantity(this) ?? 1;
        if (itemType == StageItemType.Symbol)
        {
            return GetPrice(n - 1) / 2;
        }

        var total = 0;
        for (var k = n - 1; k >= 0; k--)
        {
            total += GetPrice(k) / 2;
        }

        return total;
    }

    /// <summary>One more stack unless the row's maximum is reached; raises <see cref="OnChangeStack"/>.</summary>
    public void AddStack()
    {
        if (itemData == null || itemData.IsMaxStack(stack))
        {
            return;
        }

        stack++;
        OnChangeStack?.Invoke();
    }

    /// <summary>The item's stat bag at a stack: its base stat row plus the stack row; none without a base row.</summary>
    public StatValue? GetStat(int stack)
    {
        if (stack == _cachedStatStack)
        {
            return _cachedStat;
        }

        var baseRow = itemVM?.GetBaseStat();
        StatValue? result = null;
        if (baseRow != null)
        {
            // A new bag nobody reads yet: built without marking a stat change.
            var stackRow = itemVM!.GetStackStat(stack);
            result = stackRow != null ? StatValue.Sum(baseRow.Value, stackRow.Value) : new StatValue(baseRow.Value);
        }

        _cachedStat = result;
        _cachedStatStack = stack;
        return result;
    }

    public decimal GetStatus(StatusItem statusItem) => GetStat(stack)?.GetStatus(statusItem) ?? 0m;

    public decimal GetFactor(StatusItem statusItem) => GetStat(stack)?.GetFactor(statusItem) ?? 0m;

    public decimal GetStatus(int stack, StatusItem statusItem) => GetStat(stack)?.GetStatus(statusItem) ?? 0m;

    public decimal GetFactor(int stack, StatusItem statusItem) => GetStat(stack)?.GetFactor(statusItem) ?? 0m;

    /// <summary>The cells the item covers anchored at a position (default its own), in shape order: a new list, or
    /// <paramref name="into"/> with them added, for the grid's own checks in play.</summary>
    public List<GridCell> GetOccupiedCells(GridCell? position = null, List<GridCell>? into = null)
    {
        into ??= new List<GridCell>();
        var shape = itemData?.shapeCells();
        if (shape == null)
        {
            return into;
        }

        var anchor = position ?? gridPosition;
        foreach (var (x, y) in shape)
        {
            into.Add(new GridCell(anchor.x + x, anchor.y + y));
        }

        return into;
    }

    /// <summary>Turns the item into another of the same kind: new row, stack 0, options rolled again; id and position stay.</summary>
    public void ReplaceItemVM(StageItemVM? replacementVM)
    {
        if (replacementVM == null || replacementVM.itemType != itemType)
        {
            return;
        }

        itemVM = replacementVM;
        dataId = replacementVM.Data?.id ?? 0;
        stack = 0;
        ClearStatCache();
        if (replacementVM.Data != null)
        {
            ResolveOptions(replacementVM.Data);
        }
        else
        {
            _randomOptions.Clear();
        }
    }

    public override JObject ExportJson()
    {
        var options = new JArray();
        foreach (var option in _randomOptions)
        {
            options.Add(option.id);
        }

        return new JObject(
            new JProperty("gridPosition", new JObject(
                new JProperty("x", new JValue(gridPosition.x)),
                new JProperty("y", new JValue(gridPosition.y)),
                new JProperty("magnitude", new JValue(gridPosition.magnitude)))),
            new JProperty("id", new JValue(id)),
            new JProperty("dataId", new JValue(dataId)),
            new JProperty("stack", new JValue(stack)),
            new JProperty("randomOptionIds", options),
            new JProperty("itemLevel", new JValue(itemVM?.Level ?? 1)));
    }

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(JsonWriter writer)
    {
        // A run saves after every turn and its items rarely change between turns: the record is kept as written while
        // everything it is written from stays the same (the id by reference).
        var optionCount = _randomOptions.Count;
        var key = optionCount <= 16 ? stackalloc int[6 + optionCount] : new int[6 + optionCount];
        var position = gridPosition;
        key[0] = position.x;
        key[1] = position.y;
        key[2] = dataId;
        key[3] = stack;
        key[4] = itemVM?.Level ?? 1;
        key[5] = optionCount;
        for (var i = 0; i < optionCount; i++)
        {
            key[6 + i] = _randomOptions[i].id;
        }

        var recordId = id;
        if (_keptRecord.TryWrite(writer, key, recordId))
        {
            return;
        }

        var start = KeptJson.Begin(writer);
        WriteRecord(writer, position, recordId, key[4]);
        _keptRecord.Keep(writer, start, key, recordId);
    }

    private readonly KeptJson _keptRecord = new();

    /// <summary>Makes the kept record's buffers room, ahead of its first save, for this item's record with up to
    /// <paramref name="options"/> random options and a data id and level of several digits.</summary>
    internal void KeepRecordRoom(int options) =>
        _keptRecord.Reserve(ExportJson().ToString(Formatting.None).Length + (12 * options) + 16, 6 + options);

    private void WriteRecord(JsonWriter writer, GridCell position, string recordId, int itemLevel)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("gridPosition");
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        writer.WriteValue(position.x);
        writer.WritePropertyName("y");
        writer.WriteValue(position.y);
        writer.WritePropertyName("magnitude");
        writer.WriteValue(position.magnitude);
        writer.WriteEndObject();
        writer.WritePropertyName("id");
        writer.WriteValue(recordId);
        writer.WritePropertyName("dataId");
        writer.WriteValue(dataId);
        writer.WritePropertyName("stack");
        writer.WriteValue(stack);
        writer.WritePropertyName("randomOptionIds");
        writer.WriteStartArray();
        foreach (var option in _randomOptions)
        {
            writer.WriteValue(option.id);
        }

        writer.WriteEndArray();
        writer.WritePropertyName("itemLevel");
        writer.WriteValue(itemLevel);
        writer.WriteEndObject();
    }

    public override bool ImportJson(JObject? data) => Read(data, withStack: true);

    public override bool UpdateJson(JObject? data) => Read(data, withStack: false);

    private bool Read(JObject? data, bool withStack)
    {
        if (data == null)
        {
            return false;
        }

        if (withStack && data["gridPosition"] is JObject position)
        {
            gridPosition = new GridCell(RunJson.Int(position, "x"), RunJson.Int(position, "y"));
        }

        var savedId = JsonValues.ReadString(data, "id");
        if (savedId != null)
        {
            id = savedId;
        }

        var savedDataId = JsonValues.ReadInt(data, "dataId");
        if (savedDataId != null)
        {
            dataId = savedDataId.Value;
            var itemLevel = RunJson.Int(data, "itemLevel");
            itemVM = itemLevel >= 1 ? StageItemVMFactory.GetRuntimeVM(dataId, itemLevel) : StageItemVMFactory.GetVM(dataId);
            ClearStatCache();
        }

        if (withStack)
        {
            var savedStack = JsonValues.ReadInt(data, "stack");
            if (savedStack != null)
            {
                stack = savedStack.Value;
            }
        }

        _randomOptions.Clear();
        foreach (var optionId in RunJson.Ints(data["randomOptionIds"]) ?? new List<int>())
        {
            var option = TableBootstrap.ItemOption.Get(optionId);
            if (option != null)
            {
                _randomOptions.Add(option);
            }
        }

        return true;
    }

    private void ClearStatCache()
    {
        _cachedStatStack = -1;
        _cachedStat = null;
    }
}
