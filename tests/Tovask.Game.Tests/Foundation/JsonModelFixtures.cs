/*
 * Declares JsonDataBase models whose members cover the shapes a generic JSON mapping meets: plain
 * values, an enum, nullable values, lists, dictionaries, a nested model, and renamed, ignored and
 * getter-only members.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Foundation;

public enum Rarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
}

/// <summary>A list item that merges by id.</summary>
public sealed class Slot : JsonDataBase
{
    public int id;
    public string? label;
    public List<int> tags = new();

    /// <summary>
    /// Equal ids match whatever the label and tags hold; null or another model type fails the
    /// pattern and gives false.
    /// </summary>
    public override bool CompareModel(JsonDataBase? other) => other is Slot slot && slot.id == id;
}

public sealed class Inner : JsonDataBase
{
    public int power;
    public string? note;

    /// <summary>
    /// Replaces the whole export, so power and note are absent from the result.
    /// </summary>
    public override JObject ExportJson() => new() { ["overridden"] = true };
}

/// <summary>A model with every kind of member the generic rules handle.</summary>
public sealed class Loadout : JsonDataBase
{
    public Loadout()
    {
    }

    public Loadout(JObject data)
        : base(data)
    {
    }

    public string? name;
    public int level;
    public Rarity rarity;
    public DateTime created;
    public DateTime? expires;
    public List<Slot>? slots = new();
    public List<string>? words;
    public Dictionary<int, Slot> byKey = new();
    public Dictionary<Rarity, int> counts = new();
    public Inner? inner;
    public Dictionary<string, List<int>> groups = new();

    [JsonProperty("renamed")]
    public int Renamed { get; set; }

    [JsonIgnore]
    public int ignored = 7;

    /// <summary>
    /// With no setter, a reader has to fill this list in place.
    /// </summary>
    public List<int> ReadOnlyList { get; } = new();
}
