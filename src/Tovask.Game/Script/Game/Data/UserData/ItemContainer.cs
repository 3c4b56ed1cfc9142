using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's countable items ("userItems"), saved in the repository's blob; every stored or refreshed item is
/// announced as a <see cref="ChangeResource"/>. Main thread only; rebuilt with the repository.
/// </summary>
public sealed class ItemContainer : ServerContainer<int, Item>
{
    public const string CONTAINER_KEY = "userItems";

    public ItemContainer()
    {
        SetUp();
    }

    public ItemContainer(JObject? data)
        : base(data)
    {
        SetUp();
    }

    public override string containerKey => CONTAINER_KEY;

    public void UpdateData(int key, JObject element) => _UpdateData(key, element);

    /// <summary>The quantity held of an item; 0 without a record.</summary>
    public long GetQuantity(int id) => Get(id)?.quantity ?? 0;

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = JsonValues.ReadInt(data, "id") ?? -1;
        return key >= 0;
    }

    protected override Item? _CreateData(JObject data) => new(data);

    protected override Item? _CreateData(int key)
    {
        var row = TableBootstrap.Item.Get(key);
        return row == null ? null : new Item(row, 0);
    }

    protected override bool _SetSubscribe(bool subscribe)
    {
        if (!base._SetSubscribe(subscribe))
        {
            return false;
        }

        if (subscribe)
        {
            OnChangeItem += OnItemChanged;
        }
        else
        {
            OnChangeItem -= OnItemChanged;
        }

        return true;
    }

    private static void OnItemChanged(Item? item)
    {
        if (item != null)
        {
            ChangeResource.Trigger(item.id, item.quantity);
        }
    }

    private void SetUp()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = true;
    }
}
