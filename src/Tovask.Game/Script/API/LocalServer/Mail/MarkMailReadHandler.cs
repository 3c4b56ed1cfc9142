using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "markMailReadCallable": the mail marked read. A mail id the stored mailbox does not hold
/// is answered with nothing to merge, so no mail without a title or rewards appears from a stray id. Stateless; main
/// thread.</summary>
public static class MarkMailReadHandler
{
    public static JObject Handle(ServerView server, MarkMailReadAPI request)
    {
        var held = server.Repository?.mailContainer.Get(request.mailId) != null;
        var marked = held ? new JArray(new JObject { ["id"] = request.mailId, ["read"] = true }) : new JArray();
        return CallEnvelope.Accept(new JObject { [MailContainer.CONTAINER_KEY] = marked });
    }
}
