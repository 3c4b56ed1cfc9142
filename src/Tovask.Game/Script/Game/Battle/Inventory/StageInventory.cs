using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Everything the player carries through one run: the scrap currency (at most 100 after an addition), the tuning
/// deck and the backpack. It answers owned quantities (which set prices and limits), whether a product can be bought
/// or an item granted, and carries out purchases, grants and payments with their change events. Main thread only;
/// owned by the run state for the run.
/// </summary>
public class StageInventory : JsonDataBase
{
    public const int MAX_STAGE_CURRENCY = 100;

    /// <summary>The most scrap currency a run holds through <see cref="AddCurrency"/>.</summary>
    public const int MaxCurrency = MAX_STAGE_CURRENCY;

    private int _stageCurrency;

    private TuningDeck _deck;

    public StageInventory()
    {
        _deck = new TuningDeck();
        Backpack = new Backpack();
        _deck.OnChanged += RaiseChange;
    }

    public event Action? OnChange;

    /// <summary>The currency changed and the display should follow.</summary>
    public event Action? OnChangeCurrency;

    /// <summary>The 7 x 5 deck grid; replacing it (tools and tests) moves the change subscription to the new deck.</summary>
    public TuningDeck Deck
    {
        get => _deck;
        set
        {
            _deck.OnChanged -= RaiseChange;
            _deck = value;
            _deck.OnChanged += RaiseChange;
        }
    }

    public Backpack Backpack { get; }

    public int StageCurrency => _stageCurrency;

    /// <summary>Adds scrap (callers pass 0 or more), capped at <see cref="MaxCurrency"/>; raises the change events when asked.</summary>
    public void AddCurrency(int currency, bool callEvent)
    {
        var total = (long)_stageCurrency + Math.Max(0, currency);
        _stageCurrency = (int)Math.Min(total, MaxCurrency);
        if (callEvent)
        {
            OnChange?.Invoke();
            OnChangeCurrency?.Invoke();
        }
    }

    public void CallOnChangeCurrency() => OnChangeCurrency?.Invoke();

    /// <summary>Spends scrap; false and nothing changed when the run holds less than <paramref name="amount"/>.</summary>
    public bool SpendCurrency(int amount)
    {
        if (_stageCurrency < amount)
        {
            return false;
        }

        _stageCurrency -= amount;
        OnChange?.Invoke();
        OnChangeCurrency?.Invoke();
        return true;
    }

    public int GetQuantity(StageInventoryItem item) => GetQuantity(item.itemType, item.dataId);

    /// <summary>Symbols: copies on both grids; support gear: 1 + the owned copy's stack (0 when not owned).</summary>
    public int GetQuantity(StageItemType itemType, int dataId) => itemType switch
    {
        StageItemType.Symbol => Deck.CountItems(dataId) + Backpack.CountItems(dataId),
        StageItemType.Support => FindItem(dataId) is { } owned ? 1 + owned.stack : 0,
        _ => 0,
    };

    public bool IsMaxQuantity(StageInventoryItem? item) => item?.itemData != null && item.itemData.IsMaxStack(GetQuantity(item) - 1);

    public bool IsMaxQuantity(StageItemType itemType, int dataId)
    {
        var data = StageItemVMFactory.GetTableData(dataId);
        return data != null && data.IsMaxStack(GetQuantity(itemType, dataId) - 1);
    }

    public bool CanPay(StageShop.Product product) => CanPay(product.item);

    public bool CanPay(StageInventoryItem item) => _stageCurrency >= item.GetPrice();

    public bool IsPurchasable(StageShop.Product product) =>
        !product.IsPurchased && (product.item.itemType != StageItemType.Symbol || Deck.CanAddItem(product.item)) && CanPay(product)
        && !IsMaxQuantity(product.item);

    public bool IsGrantable(StageInventoryItem item) =>
        (item.itemType != StageItemType.Symbol || Deck.CanAddItem(item)) && !IsMaxQuantity(item);

    public StageInventoryItem? FindItem(int dataId) => Deck.FindItem(dataId) ?? Backpack.FindItem(dataId);

    /// <summary>Buys a product onto a grid cell (an owned support gear is stacked instead); pays only when it was added.</summary>
    public bool PurchaseItem(StageShop.Product product, InventoryGridArea targetArea, GridCell position)
    {
        if (!IsPurchasable(product))
        {
            return false;
        }

        var price = product.item.GetPrice();
        if (!_AddItem(product.item, targetArea, position))
        {
            return false;
        }

        Pay(price);
        return true;
    }

    /// <summary>Buys an upgrade of an owned support gear.</summary>
    public bool PurchaseSupportItem(StageShop.Product product)
    {
        if (product.item.itemType != StageItemType.Support || !IsPurchasable(product))
        {
            return false;
        }

        var price = product.item.GetPrice();
        if (!_AddStack(product.item))
        {
            return false;
        }

        Pay(price);
        return true;
    }

    /// <summary>Grants a new item of the view model to the deck (an owned support gear is stacked); never to the backpack.</summary>
    public bool GrantItem(StageItemVM itemVM)
    {
        var item = new StageInventoryItem(this, itemVM);
        if (!IsGrantable(item) || !Deck.FindAvailablePosition(item, out var position))
        {
            return false;
        }

        return _AddItem(item, Deck, position);
    }

    public override JObject ExportJson() => new()
    {
        ["StageCurrency"] = _stageCurrency,
        ["Deck"] = Deck.ExportJson(),
        ["Backpack"] = Backpack.ExportJson(),
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("StageCurrency");
        writer.WriteValue(_stageCurrency);
        writer.WritePropertyName("Deck");
        Deck.WriteJson(writer);
        writer.WritePropertyName("Backpack");
        Backpack.WriteJson(writer);
        writer.WriteEndObject();
    }

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        _stageCurrency = RunJson.Int(data, "StageCurrency");
        Deck.ImportJson(RunJson.Object(data, "Deck"));
        Backpack.ImportJson(RunJson.Object(data, "Backpack"));
        foreach (var item in Deck.Items.Concat(Backpack.Items))
        {
            item.SetInventory(this);
        }

        return true;
    }

    private bool _AddItem(StageInventoryItem item, InventoryGridArea targetArea, GridCell position)
    {
        if ((item.itemType == StageItemType.Support && _AddStack(item)) || targetArea.AddItem(item, position))
        {
            OnChange?.Invoke();
            return true;
        }

        return false;
    }

    private bool _AddStack(StageInventoryItem item)
    {
        if (item.itemType != StageItemType.Support)
        {
            return false;
        }

        var owned = FindItem(item.dataId);
        if (owned == null)
        {
            return false;
        }

        owned.AddStack();
        return true;
    }

    private void Pay(int price)
    {
        _stageCurrency -= price;
        OnChange?.Invoke();
        OnChangeCurrency?.Invoke();
    }

    private void RaiseChange() => OnChange?.Invoke();
}
