/*
 * Holds one stage item's id, level and unlocked flag, and resolves its table row on demand. Import
 * and update share one merge, so neither resets members the document lacks. The row is cached
 * against the id it was looked up for, so a merge that changes the id needs no explicit
 * invalidation.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>A stage item (gear) the player can take into a run: unlocked or not, and its level. Main thread only.</summary>
public sealed class StageItem : ServerData
{
    private StageItemData? _data;
    /// <summary>
    /// Differs from the default id 0, so the first read of Data does a lookup.
    /// </summary>
    private int _dataId = int.MinValue;

    public StageItem()
    {
    }

    public StageItem(JObject? data)
        : base(data)
    {
    }

    public StageItem(StageItemData row, bool active)
    {
        id = row.id;
        level = 1;
        this.active = active;
    }

    public int id { get; private set; }

    public int level { get; private set; } = 1;

    /// <summary>The item is unlocked (owned).</summary>
    public bool active { get; private set; }

    /// <summary>The symbol-item row of the id, else the support-item row, else null.</summary>
    [JsonIgnore]
    public StageItemData? Data
    {
        get
        {
            if (_dataId != id)
            {
                // Remembered even when no row is found, so a null result is also kept until the id
                // changes.
                _dataId = id;
                _data = FindRow(id);
            }

            return _data;
        }
    }

    public static StageItemData? FindRow(int id) =>
        (StageItemData?)TableBootstrap.SymbolItem.Get(id) ?? TableBootstrap.SupportItem.Get(id);

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    public override JObject ExportJson() => new() { ["id"] = id, ["level"] = level, ["active"] = active };

    /// <summary>
    /// Must write the same members as ExportJson; change both together.
    /// </summary>
    public override void WriteExportJson(JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("id");
        writer.WriteValue(id);
        writer.WritePropertyName("level");
        writer.WriteValue(level);
        writer.WritePropertyName("active");
        writer.WriteValue(active);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Level and unlocked state are ignored: the same id at levels 1 and 5 matches.
    /// </summary>
    public override bool CompareModel(JsonDataBase? other) => other is StageItem item && item.id == id;

    private bool Read(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        // With id 7 at level 1, {"level": 3} changes only the level.
        id = JsonValues.ReadInt(data, "id") ?? id;
        level = JsonValues.ReadInt(data, "level") ?? level;
        active = JsonValues.ReadBool(data, "active") ?? active;
        return true;
    }
}
