using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "markNotificationReadCallable": the caller's own notification document is marked read (one that
/// does not exist, or is read already, stays as it is) and the notification is answered as read. Refuses an id that is
/// not one path segment of letters, digits, '-' and '_' ("InvalidNotificationId"), so a caller can never name another
/// document. Stateless; main thread.
/// </summary>
public static class MarkNotificationReadHandler
{
    public static JObject Handle(ServerView server, MarkNotificationReadAPI request)
    {
        _ = server;
        if (!ContentStateDocuments.MarkNotificationRead(request.notificationId))
        {
            return CallEnvelope.Refuse(400, ContentStateDocuments.InvalidNotificationId);
        }

        return CallEnvelope.Accept(new JObject { ["notificationId"] = request.notificationId, ["status"] = NotificationData.StatusRead });
    }
}
