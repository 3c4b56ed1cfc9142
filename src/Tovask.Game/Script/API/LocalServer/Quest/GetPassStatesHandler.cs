using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "getPassStatesCallable": the stored state of each asked group, or premium off with
/// nothing accepted. Stateless; main thread.</summary>
public static class GetPassStatesHandler
{
    public static JObject Handle(ServerView server, GetPassStatesAPI request)
    {
        var states = new JArray();
        foreach (var id in request.questGroupIds)
        {
            states.Add(server.Repository?.passContainer.Get(id)?.ExportJson()
                       ?? new JObject { ["questGroup"] = id, ["premiumActive"] = false, ["premiumAcceptedQuestIds"] = new JArray() });
        }

        return CallEnvelope.Accept(new JObject { [PassContainer.CONTAINER_KEY] = states });
    }
}
