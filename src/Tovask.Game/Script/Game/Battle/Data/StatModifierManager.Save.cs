using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>The run-save form of a camp's stat modifiers: written entry by entry, read back in one restore, and the
/// older saved form of camp-wide and per-symbol stat bags read as legacy entries.</summary>
public partial class StatModifierManager
{
    private const string EntriesMember = "entries";

    private static readonly (string member, StatModifierLifetime lifetime)[] LegacyGlobalMembers =
    {
        ("turnGlobal", StatModifierLifetime.Turn),
        ("stageGlobal", StatModifierLifetime.Stage),
        ("chapterGlobal", StatModifierLifetime.Chapter),
    };

    private static readonly (string member, StatModifierLifetime lifetime)[] LegacySymbolMembers =
    {
        ("symbolTurnStats", StatModifierLifetime.Turn),
        ("symbolStageStats", StatModifierLifetime.Stage),
        ("symbolChapterStats", StatModifierLifetime.Chapter),
    };

    /// <summary>
    /// The run-save form: {"entries": [{"sourceKey", "origin", "lifetime", "statusItem", "targetId", "value"}, ...]}
    /// in entry order; owner-managed entries are never written.
    /// </summary>
    public JObject ExportJson()
    {
        var array = new JArray();
        foreach (var entry in _entries.Values)
        {
            if (entry.lifetime == StatModifierLifetime.OwnerManaged)
            {
                continue;
            }

            array.Add(new JObject
            {
                ["sourceKey"] = entry.sourceKey,
                ["origin"] = (int)entry.origin,
                ["lifetime"] = (int)entry.lifetime,
                ["statusItem"] = (int)entry.statusItem,
                ["targetId"] = entry.targetId,
                ["value"] = new JValue(entry.value),
            });
        }
        return new JObject { [EntriesMember] = array };
    }

    /// <summary>Writes the object <see cref="ExportJson"/> builds straight to <paramref name="writer"/>, member for member.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        // Every write to the entries advances the version, so the record is kept as written while the version stays.
        Span<int> key = stackalloc int[] { _version };
        if (_keptRecord.TryWrite(writer, key, null))
        {
            return;
        }

        var start = KeptJson.Begin(writer);
        writer.WriteStartObject();
        writer.WritePropertyName(EntriesMember);
        writer.WriteStartArray();
        foreach (var entry in _entries.Values)
        {
            if (entry.lifetime == StatModifierLifetime.OwnerManaged)
            {
                continue;
            }

            writer.WriteStartObject();
            writer.WritePropertyName("sourceKey");
            writer.WriteValue(entry.sourceKey);
            writer.WritePropertyName("origin");
            writer.WriteValue((int)entry.origin);
            writer.WritePropertyName("lifetime");
            writer.WriteValue((int)entry.lifetime);
            writer.WritePropertyName("statusItem");
            writer.WriteValue((int)entry.statusItem);
            writer.WritePropertyName("targetId");
            writer.WriteValue(entry.targetId);
            writer.WritePropertyName("value");
            writer.WriteValue(entry.value);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        _keptRecord.Keep(writer, start, key, null);
    }

    private readonly KeptJson _keptRecord = new();

    // Room for one entry's text in the kept record: its six members' names and punctuation (about 75 characters), a
    // source key and the numbers, with room to spare.
    private const int RecordCharsPerEntry = 160;

    /// <summary>Makes the kept record room for the entries held now and <paramref name="more"/> (the run is saved after
    /// every turn, and a record that grew past its room would make its text's buffer anew in play).</summary>
    public void KeepRecordRoom(int more) => _keptRecord.Reserve((_entries.Count + more) * RecordCharsPerEntry + 32, 1);

    /// <summary>
    /// Replaces every entry but the owner-managed ones with the saved entries; listeners hear of it once.
    /// False (and nothing changed) for a missing object.
    /// </summary>
    public bool ImportJson(JObject? json)
    {
        if (json == null)
        {
            return false;
        }

        Restore("RESTORE_CLEAR", () =>
        {
            if (json[EntriesMember] is JArray entries)
            {
                foreach (var element in entries)
                {
                    if (element is not JObject item)
                    {
                        continue;
                    }

                    var lifetime = (StatModifierLifetime)JObjectUtil.GetInt(item, "lifetime");
                    if (lifetime == StatModifierLifetime.OwnerManaged)
                    {
                        continue;
                    }

                    SetModifier((StatModifierOrigin)JObjectUtil.GetInt(item, "origin"), lifetime,
                        JObjectUtil.GetString(item, "sourceKey"), (StatusItem)JObjectUtil.GetInt(item, "statusItem"),
                        JObjectUtil.GetDecimal(item, "value"), JObjectUtil.GetInt(item, "targetId"));
                }
            }
        });
        return true;
    }

    /// <summary>
    /// Restores the layout of run saves written before modifiers had entries: camp-wide stat bags per lifetime and
    /// per-symbol stat bags per lifetime, each becoming <see cref="StatModifierOrigin.Legacy"/> entries.
    /// </summary>
    public bool ImportLegacyJson(JObject? json)
    {
        if (json == null)
        {
            return false;
        }

        Restore("RESTORE_LEGACY_CLEAR", () =>
        {
            foreach (var (member, lifetime) in LegacyGlobalMembers)
            {
                if (json[member] is JObject bag)
                {
                    AddLegacyBag(bag, lifetime, 0);
                }
            }
            foreach (var (member, lifetime) in LegacySymbolMembers)
            {
                if (json[member] is not JObject symbols)
                {
                    continue;
                }

                foreach (var symbol in symbols.Properties())
                {
                    if (!int.TryParse(symbol.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var symbolId))
                    {
                        continue;
                    }

                    if (symbol.Value is JObject bag)
                    {
                        AddLegacyBag(bag, lifetime, symbolId);
                    }
                }
            }
        });
        return true;
    }

    /// <summary>One restore: in a batch that listeners hear of once, every entry but the owner-managed ones is
    /// removed (logged with <paramref name="clearReason"/>), then <paramref name="fill"/> adds the saved ones.</summary>
    private void Restore(string clearReason, Action fill)
    {
        BeginBatch();
        var wasRestoring = _restoring;
        _restoring = true;
        try
        {
            RemoveWhere(e => e.lifetime != StatModifierLifetime.OwnerManaged, clearReason);
            fill();
        }
        finally
        {
            _restoring = wasRestoring;
            EndBatch(true);
        }
    }

    /// <summary>Diagnostics hook; does nothing.</summary>
    public void DumpDebugState(string reason)
    {
    }

    private void AddLegacyBag(JObject bagJson, StatModifierLifetime lifetime, int targetId)
    {
        var bag = new StatValue();
        bag.ImportJson(bagJson);
        var sourceKey = string.Format(CultureInfo.InvariantCulture, "Legacy:{0}:{1}", (int)lifetime, targetId);
        foreach (var (stat, value) in bag.GetStatusPairs())
        {
            SetModifier(StatModifierOrigin.Legacy, lifetime, sourceKey, stat, value, targetId);
        }
    }
}
