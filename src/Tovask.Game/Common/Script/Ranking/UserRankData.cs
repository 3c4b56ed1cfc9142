using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One ranking entry: position, score, tier and the endless progress it was played with. Plain record; main thread.</summary>
public sealed class UserRankData
{
    public UserRankData()
    {
    }

    public UserRankData(JObject? data)
    {
        if (data == null)
        {
            return;
        }

        rank = JsonValues.ReadInt(data, "rank") ?? 0;
        score = JsonValues.ReadLong(data, "score") ?? 0;
        tier = JsonValues.ReadInt(data, "tier") ?? 0;
        lastClearStageId = JsonValues.ReadInt(data, "lastClearStageId") ?? 0;
        stageProgress = JsonValues.ReadInt(data, "stageProgress") ?? 0;
        characterId = JsonValues.ReadInt(data, "characterId") ?? 0;
    }

    /// <summary>Position, 1 = best; 0 = not ranked.</summary>
    public int rank { get; set; }

    public long score { get; set; }

    public int tier { get; set; }

    public int lastClearStageId { get; set; }

    /// <summary>Progress in the next stage, percent.</summary>
    public int stageProgress { get; set; }

    public int characterId { get; set; }
}
