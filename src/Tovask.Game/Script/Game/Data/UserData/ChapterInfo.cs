/*
 * Holds one chapter's progress as a record that reads and writes JSON. Importing and updating
 * share the private Read, which overwrites only the fields present in the data, so a partial
 * payload leaves the others alone. ExportJson writes the same property names that Read looks up,
 * so a renamed field must change in both. The id ties the record to its table row and is what
 * CompareModel goes by, while ChapterProgressionService derives risk visibility and cleared stages
 * from the stored values.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's progress in one chapter: cleared, play count, last cleared stage and the risk-mode progress per level.
/// Main thread only; lives in the chapter container.
/// </summary>
public sealed class ChapterInfo : ServerData
{
    /// <summary>
    /// Risk level to cleared stage index. ChapterProgressionService clamps the value to the length
    /// of the story and uses it as a number of stages, so 3 shows three stages as cleared.
    /// </summary>
    private readonly Dictionary<int, int> _riskLastClearStageIndexes = new();

    public ChapterInfo()
    {
    }

    public ChapterInfo(JObject? data)
        : base(data)
    {
    }

    public ChapterInfo(ChapterData row)
    {
        id = row.id;
    }

    public int id { get; private set; }

    public bool clear { get; set; }

    public int playCount { get; set; }

    public int lastClearStageID { get; set; }

    public int riskClearLevel { get; set; }

    public IReadOnlyDictionary<int, int> riskLastClearStageIndexes => _riskLastClearStageIndexes;

    /// <summary>The chapter's table row, or null.</summary>
    public ChapterData? chapterData => BattleContentTableRegistry.GetChapter(BattleContentType.Chapter, id) as ChapterData;

    public int prevChapter => chapterData?.prevChapter ?? 0;

    public override bool ImportJson(JObject? data) => Read(data);

    public override bool UpdateJson(JObject? data) => Read(data);

    public override JObject ExportJson()
    {
        var map = new JObject();
        foreach (var pair in _riskLastClearStageIndexes)
        {
            map[pair.Key.ToString(CultureInfo.InvariantCulture)] = pair.Value;
        }

        return new JObject
        {
            ["id"] = id,
            ["lastClearStageID"] = lastClearStageID,
            ["riskClearLevel"] = riskClearLevel,
            ["playCount"] = playCount,
            ["clear"] = clear,
            ["riskLastClearStageIndexes"] = map,
        };
    }

    public override bool CompareModel(JsonDataBase? other) => other is ChapterInfo chapter && chapter.id == id;

    /// <summary>
    /// Zero answers for a level without an entry, the same as for a level with nothing cleared.
    /// </summary>
    public int GetRiskLastClearStageIndex(int riskLevel) =>
        _riskLastClearStageIndexes.TryGetValue(riskLevel, out var index) ? index : 0;

    public Dictionary<int, int> GetRiskLastClearStageIndexesCopy() => new(_riskLastClearStageIndexes);

    private bool Read(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        id = JsonValues.ReadInt(data, "id") ?? id;
        clear = JsonValues.ReadBool(data, "clear") ?? clear;
        playCount = JsonValues.ReadInt(data, "playCount") ?? playCount;
        lastClearStageID = JsonValues.ReadInt(data, "lastClearStageID") ?? lastClearStageID;
        riskClearLevel = JsonValues.ReadInt(data, "riskClearLevel") ?? riskClearLevel;
        // The map is replaced whole, not merged: {"2": 4} drops the other levels. When it is
        // absent or not an object, the stored levels stay.
        if (data["riskLastClearStageIndexes"] is JObject map)
        {
            _riskLastClearStageIndexes.Clear();
            foreach (var property in map.Properties())
            {
                if (!int.TryParse(property.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
                {
                    continue;
                }

                var value = JsonValues.ToLong(property.Value);
                if (value != null)
                {
                    // Clamping before the cast makes a large value saturate instead of wrapping:
                    // 3000000000 becomes 2147483647.
                    _riskLastClearStageIndexes[level] = (int)Math.Clamp(value.Value, int.MinValue, int.MaxValue);
                }
            }
        }

        return true;
    }
}
