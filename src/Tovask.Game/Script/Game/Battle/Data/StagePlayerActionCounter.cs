using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>The player actions completed in the current stage (starts over when the stage changes); saved inside the run document. Main thread only.</summary>
public sealed class StagePlayerActionCounter
{
    public int StageId { get; private set; }

    public int CompletedInStage { get; private set; }

    public void BeginStage(int stageId)
    {
        if (stageId == StageId)
        {
            return;
        }

        StageId = stageId;
        CompletedInStage = 0;
    }

    public int RegisterCompleted(int stageId)
    {
        BeginStage(stageId);
        if (CompletedInStage == int.MaxValue)
        {
            return int.MaxValue;
        }

        return ++CompletedInStage;
    }

    public void Clear()
    {
        StageId = 0;
        CompletedInStage = 0;
    }

    internal void Write(JObject document)
    {
        document["playerActionCountStageId"] = StageId;
        document["completedPlayerActionCountInStage"] = CompletedInStage;
    }

    /// <summary>Writes the members of <see cref="Write(JObject)"/>, in its order, straight to <paramref name="writer"/>.</summary>
    internal void Write(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WritePropertyName("playerActionCountStageId");
        writer.WriteValue(StageId);
        writer.WritePropertyName("completedPlayerActionCountInStage");
        writer.WriteValue(CompletedInStage);
    }

    internal void Read(JObject data)
    {
        StageId = RunJson.Int(data, "playerActionCountStageId");
        CompletedInStage = RunJson.Int(data, "completedPlayerActionCountInStage");
    }
}
