/*
 * Pairs an item id with a quantity that the setter clamps. Import and update both run through
 * Read, which overlays the fields present in the JSON and keeps the rest.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>A countable item the player holds (materials such as pieces) and its quantity, never below 0. Main thread only.</summary>
public sealed class Item : ServerData
{
    private long _quantity;

    public Item()
    {
    }

    public Item(JObject? data)
        : base(data)
    {
    }

    public Item(ItemData row, long quantity)
    {
        id = row.id;
        this.quantity = quantity;
    }

    public int id { get; private set; }

    public long quantity
    {
        get => _quantity;
        private set => _quantity = Math.Max(0, value);
    }

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    public override JObject ExportJson() => new() { ["id"] = id, ["quantity"] = quantity };

    /// <summary>
    /// Matches by id alone, so two records of the same item with different quantities count as the
    /// same model.
    /// </summary>
    public override bool CompareModel(JsonDataBase? other) => other is Item item && item.id == id;

    private bool Read(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        // Goes through the clamping setter, so -5 is stored as 0; a missing quantity keeps the
        // present one.
        quantity = JsonValues.ReadLong(data, "quantity") ?? quantity;
        id = JsonValues.ReadInt(data, "id") ?? id;
        return true;
    }
}
