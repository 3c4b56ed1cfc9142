using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>One entry of the "questInfos" container as the server sent it. Main thread only.</summary>
public sealed class QuestInfo : JsonRecord
{
    public QuestInfo()
    {
    }

    public QuestInfo(JObject? data)
        : base(data)
    {
    }
}
