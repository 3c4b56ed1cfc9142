/*
 * Holds a type name and an amount that can be filled from JSON, from a table row or by a direct
 * set. Import and update share Read, which overwrites only the fields the JSON supplies and then
 * triggers ChangeResource.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One currency the player holds: its type name and quantity. Main thread only.</summary>
public sealed class Wealth : ServerData
{
    public const string ID_KEY = "wealthType";
    public const string VALUE_KEY = "quantity";

    public Wealth()
    {
    }

    public Wealth(JObject? data)
        : base(data)
    {
    }

    public Wealth(WealthData row)
    {
        wealthType = row.type;
    }

    public string? wealthType { get; private set; }

    public long quantity { get; private set; }

    public WealthData? Data => TableBootstrap.Wealth.Get(wealthType ?? string.Empty);

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    public override JObject ExportJson()
    {
        var result = new JObject();
        if (wealthType != null)
        {
            result[ID_KEY] = wealthType;
        }

        result[VALUE_KEY] = quantity;
        return result;
    }

    /// <summary>
    /// Matches on the type name alone, case-sensitive; two records with different quantities still
    /// count as the same currency.
    /// </summary>
    public override bool CompareModel(JsonDataBase? other) =>
        other is Wealth wealth && string.Equals(wealth.wealthType, wealthType, StringComparison.Ordinal);

    public void SetQuantity(long value) => quantity = value;

    private bool Read(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        // A field that reads as null keeps its old value, so a record of just quantity 50 changes
        // the amount and leaves the type.
        wealthType = JsonValues.ReadString(data, ID_KEY) ?? wealthType;
        quantity = JsonValues.ReadLong(data, VALUE_KEY) ?? quantity;
        ChangeResource.Trigger(wealthType, 0);
        return true;
    }
}
