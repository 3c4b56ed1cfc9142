/*
 * Holds the character and gear of a run as ids and moves them to and from JSON. Both Create and
 * ImportJson pass gear through SetGearIds, so the list keeps its rules whichever way it is filled.
 */
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The character and gear ids a run started with: positive gear ids, each once, in order. Main thread only.</summary>
public sealed class BattleFormationSnapshot
{
    private readonly List<int> _gearIds = new();

    public int characterId { get; private set; }

    public IReadOnlyList<int> gearIds => _gearIds;

    public static BattleFormationSnapshot Create(int characterId, IEnumerable<int>? gearIds)
    {
        var snapshot = new BattleFormationSnapshot { characterId = Math.Max(0, characterId) };
        snapshot.SetGearIds(gearIds);
        return snapshot;
    }

    /// <summary>
    /// Replaces the whole list; null empties it. The list is cleared before the input is read, so
    /// the input must not be this snapshot's own gearIds.
    /// </summary>
    public void SetGearIds(IEnumerable<int>? gearIds)
    {
        _gearIds.Clear();
        if (gearIds == null)
        {
            return;
        }

        foreach (var id in gearIds)
        {
            // Keeps the first occurrence of each positive id: 5, 0, 5, -2, 3 becomes 5, 3.
            if (id > 0 && !_gearIds.Contains(id))
            {
                _gearIds.Add(id);
            }
        }
    }

    public JObject ExportJson() => new()
    {
        ["characterId"] = characterId,
        ["gearIds"] = new JArray(_gearIds),
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        RunJsonWriter.Member(writer, "characterId", characterId);
        RunJsonWriter.Ints(writer, "gearIds", _gearIds);
        writer.WriteEndObject();
    }

    public bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        characterId = Math.Max(0, JObjectUtil.GetInt(data, "characterId"));
        // A missing or non-array member gives an empty list, not the previous gear.
        SetGearIds(data["gearIds"] is JArray array ? RunJson.Ints(array) : null);
        return true;
    }
}
