using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>Which content a run belongs to: chapter id, ranking season and stage group (all at least 0). Main thread only.</summary>
public sealed class BattleContentContext
{
    public int contentId { get; private set; }

    public int seasonId { get; private set; }

    public int stageGroupId { get; private set; }

    public static BattleContentContext Create(int contentId, int seasonId, int stageGroupId) => new()
    {
        contentId = Math.Max(0, contentId),
        seasonId = Math.Max(0, seasonId),
        stageGroupId = Math.Max(0, stageGroupId),
    };

    public JObject ExportJson() => new()
    {
        ["contentId"] = contentId,
        ["seasonId"] = seasonId,
        ["stageGroupId"] = stageGroupId,
    };

    /// <summary>Writes the record <see cref="ExportJson"/> builds, member for member, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("contentId");
        writer.WriteValue(contentId);
        writer.WritePropertyName("seasonId");
        writer.WriteValue(seasonId);
        writer.WritePropertyName("stageGroupId");
        writer.WriteValue(stageGroupId);
        writer.WriteEndObject();
    }

    public bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        contentId = Math.Max(0, JObjectUtil.GetInt(data, "contentId"));
        seasonId = Math.Max(0, JObjectUtil.GetInt(data, "seasonId"));
        stageGroupId = Math.Max(0, JObjectUtil.GetInt(data, "stageGroupId"));
        return true;
    }
}
