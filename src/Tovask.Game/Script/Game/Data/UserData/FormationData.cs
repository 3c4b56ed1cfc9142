/*
 * Keeps one character's gear ids in the order they were added and converts them to and from JSON.
 * EquipGear and UnequipGear change the list one id at a time and answer whether anything changed,
 * while ImportJson and SetGearIds replace its whole content.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The formation of one character: the gears (stage items) it carries, at most three, distinct. Main thread only.</summary>
public sealed class FormationData : ServerData
{
    public const int MAX_GEAR_COUNT = 3;

    public FormationData()
    {
    }

    public FormationData(int characterId)
    {
        this.characterId = characterId;
        DataKey = string.Format(CultureInfo.InvariantCulture, "formation_{0}", characterId);
        StorageScope = LocalDataScope.User;
    }

    public int characterId { get; set; }

    public List<int> gearIds { get; private set; } = new();

    /// <summary>
    /// With 4 equipped, 0 and a second 4 are refused and 7 is appended; with three gears equipped
    /// any further id is refused.
    /// </summary>
    public bool EquipGear(int gearId)
    {
        if (gearId < 1 || gearIds.Contains(gearId) || gearIds.Count >= MAX_GEAR_COUNT)
        {
            return false;
        }

        gearIds.Add(gearId);
        return true;
    }

    public bool UnequipGear(int gearId) => gearIds.Remove(gearId);

    public bool IsEquipped(int gearId) => gearIds.Contains(gearId);

    /// <summary>
    /// The passed list itself becomes the backing list, so later equips and imports change it too.
    /// </summary>
    public void SetGearIds(List<int> ids) => gearIds = ids;

    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        characterId = JsonValues.ReadInt(data, "id") ?? 0;
        gearIds.Clear();
        if (data["gearIds"] is JArray array)
        {
            foreach (var element in array)
            {
                // Reading as long lets the range check drop an id above int.MaxValue before the
                // cast could wrap it.
                var id = JsonValues.ToLong(element);
                if (id != null && id.Value >= 1 && id.Value <= int.MaxValue)
                {
                    gearIds.Add((int)id.Value);
                }
            }
        }

        return true;
    }

    public override bool UpdateJson(JObject? data) => ImportJson(data);

    public override JObject ExportJson() =>
        new() { ["id"] = characterId, ["gearIds"] = new JArray(gearIds.Cast<object>().ToArray()) };
}
