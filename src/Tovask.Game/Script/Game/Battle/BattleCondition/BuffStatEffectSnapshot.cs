using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// One stat change of a buff, resolved once from a stage stat effect row at the buff's level and frozen: saved and
/// restored with the buff unit, never re-resolved. Main thread only.
/// </summary>
public sealed class BuffStatEffectSnapshot
{
    /// <summary>The id of the stage stat effect row it came from.</summary>
    public int EffectId { get; private set; }

    public StatusItem StatusItem { get; private set; }

    /// <summary>0 for the whole camp, else a slot symbol id.</summary>
    public int TargetId { get; private set; }

    public decimal Value { get; private set; }

    /// <summary>The row resolved at a context, or null without a row. A source-symbol row targets 0.</summary>
    public static BuffStatEffectSnapshot? Resolve(StageStatEffectData? effectData, BuffStatEffectApplyContext context)
    {
        if (effectData == null)
        {
            return null;
        }

        return new BuffStatEffectSnapshot
        {
            EffectId = effectData.id,
            StatusItem = effectData.statusItem,
            TargetId = effectData.GetTargetId(0),
            Value = effectData.GetValue(context.ValueContext),
        };
    }

    public BuffStatEffectSnapshot Clone() => new()
    {
        EffectId = EffectId,
        StatusItem = StatusItem,
        TargetId = TargetId,
        Value = Value,
    };

    /// <summary>{"effectId", "statusItem", "targetId", "value"}.</summary>
    public JObject ExportJson() => new()
    {
        ["effectId"] = EffectId,
        ["statusItem"] = (int)StatusItem,
        ["targetId"] = TargetId,
        ["value"] = new JValue(Value),
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds straight to <paramref name="writer"/>, member for member.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("effectId");
        writer.WriteValue(EffectId);
        writer.WritePropertyName("statusItem");
        writer.WriteValue((int)StatusItem);
        writer.WritePropertyName("targetId");
        writer.WriteValue(TargetId);
        writer.WritePropertyName("value");
        writer.WriteValue(Value);
        writer.WriteEndObject();
    }

    /// <summary>A snapshot read from its saved form (missing members read 0), or null without an object.</summary>
    public static BuffStatEffectSnapshot? ImportJson(JObject? json)
    {
        if (json == null)
        {
            return null;
        }

        return new BuffStatEffectSnapshot
        {
            EffectId = JObjectUtil.GetInt(json, "effectId"),
            StatusItem = (StatusItem)JObjectUtil.GetInt(json, "statusItem"),
            TargetId = JObjectUtil.GetInt(json, "targetId"),
            Value = JObjectUtil.GetDecimal(json, "value"),
        };
    }
}
