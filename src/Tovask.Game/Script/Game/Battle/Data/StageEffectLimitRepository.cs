using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// How often each limited conditional effect was used in the current turn, stage and run, and whether one more use is
/// allowed. Saved with the run inside the conditional effect processor. Main thread only; owned by that processor.
/// </summary>
public class StageEffectLimitRepository
{
    private readonly Dictionary<string, int> _turnCounts = new();
    private readonly Dictionary<string, int> _stageCounts = new();
    private readonly Dictionary<string, int> _battleCounts = new();

    /// <summary>True when unlimited (no scope, limit 0 or less, no key), else when the count is below the limit.</summary>
    public bool CanConsume(StageEffectLimitScope scope, string? key, int limitCount)
    {
        var counts = GetDictionary(scope);
        if (counts == null || limitCount <= 0 || string.IsNullOrEmpty(key))
        {
            return true;
        }

        return counts.GetValueOrDefault(key) < limitCount;
    }

    /// <summary>As <see cref="CanConsume"/>; a limited use that is allowed is counted.</summary>
    public bool TryConsume(StageEffectLimitScope scope, string? key, int limitCount)
    {
        var allowed = CanConsume(scope, key, limitCount);
        var counts = GetDictionary(scope);
        if (allowed && counts != null && limitCount > 0 && !string.IsNullOrEmpty(key))
        {
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        return allowed;
    }

    public void ResetTurn() => _turnCounts.Clear();

    public void ResetStage()
    {
        _stageCounts.Clear();
        ResetTurn();
    }

    public void ResetBattle()
    {
        _battleCounts.Clear();
        ResetStage();
    }

    public Dictionary<string, int>? GetDictionary(StageEffectLimitScope scope) => scope switch
    {
        StageEffectLimitScope.Turn => _turnCounts,
        StageEffectLimitScope.Stage => _stageCounts,
        StageEffectLimitScope.Battle => _battleCounts,
        _ => null,
    };

    public JObject ExportJson() => new()
    {
        ["turnCounts"] = Write(_turnCounts),
        ["stageCounts"] = Write(_stageCounts),
        ["battleCounts"] = Write(_battleCounts),
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        Write(writer, "turnCounts", _turnCounts);
        Write(writer, "stageCounts", _stageCounts);
        Write(writer, "battleCounts", _battleCounts);
        writer.WriteEndObject();
    }

    private static void Write(Newtonsoft.Json.JsonWriter writer, string member, Dictionary<string, int> counts)
    {
        writer.WritePropertyName(member);
        writer.WriteStartObject();
        foreach (var (key, count) in counts)
        {
            writer.WritePropertyName(key);
            writer.WriteValue(count);
        }

        writer.WriteEndObject();
    }

    /// <summary>Replaces the three counts; a count that is not a number reads as 0 and is logged.</summary>
    public void ImportJson(JObject? data)
    {
        if (data == null)
        {
            return;
        }

        Read(data, "turnCounts", _turnCounts);
        Read(data, "stageCounts", _stageCounts);
        Read(data, "battleCounts", _battleCounts);
    }

    private static JObject Write(Dictionary<string, int> counts)
    {
        var result = new JObject();
        foreach (var (key, count) in counts)
        {
            result[key] = count;
        }

        return result;
    }

    private static void Read(JObject data, string member, Dictionary<string, int> counts)
    {
        counts.Clear();
        if (data[member] is not JObject saved)
        {
            return;
        }

        foreach (var property in saved.Properties())
        {
            var value = JsonValues.ToLong(property.Value);
            if (value == null)
            {
                Log.Warn("[StageEffectLimit] Unreadable count read as 0. Scope:" + member + ", Key:" + property.Name);
                counts[property.Name] = 0;
                continue;
            }

            counts[property.Name] = (int)Math.Clamp(value.Value, int.MinValue, int.MaxValue);
        }
    }
}
