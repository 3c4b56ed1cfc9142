using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "getQuestsCallable": the records of the asked groups as the server counts them now
/// (<see cref="QuestServerState"/>), group by group in the order asked; unknown groups add nothing. A track group
/// answers every step, so the client sees all claimed steps. Stateless; main thread.
/// </summary>
public static class GetQuestsHandler
{
    public static JObject Handle(ServerView server, GetQuestsAPI request)
    {
        var records = new JArray();
        foreach (var groupId in QuestContainer.NormalizeIds(request.questGroupIds))
        {
            foreach (var record in QuestServerState.GroupRecords(server, groupId))
            {
                records.Add(record);
            }
        }

        return CallEnvelope.Accept(new JObject { [QuestContainer.CONTAINER_KEY] = records });
    }
}
