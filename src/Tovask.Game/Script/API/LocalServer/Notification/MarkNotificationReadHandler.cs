using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "markNotificationReadCallable": the notification answered as read. Stateless; main
/// thread.</summary>
public static class MarkNotificationReadHandler
{
    public static JObject Handle(ServerView server, MarkNotificationReadAPI request)
    {
        _ = server;
        return CallEnvelope.Accept(new JObject { ["notificationId"] = request.notificationId, ["status"] = "READ" });
    }
}
