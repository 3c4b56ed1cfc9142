using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "markMailReadCallable": the mail marked read. Stateless; main thread.</summary>
public static class MarkMailReadHandler
{
    public static JObject Handle(ServerView server, MarkMailReadAPI request) =>
        CallEnvelope.Accept(new JObject { [MailContainer.CONTAINER_KEY] = new JArray(new JObject { ["id"] = request.mailId, ["read"] = true }) });
}
