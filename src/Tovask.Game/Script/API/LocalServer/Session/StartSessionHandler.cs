using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "startSessionCallable": a new session id and the start time; the local function server opens
/// the session from the answer's "sessionId". A deleted account is refused (403 "AccountDeleted") until it is
/// restored. Stateless; main thread.
/// </summary>
public static class StartSessionHandler
{
    public static JObject Handle(ServerView server, StartSessionAPI request)
    {
        if (AccountDeletionRecord.IsDeleted(server.Document))
        {
            return CallEnvelope.Refuse(403, AccountDeletionRecord.AccountDeletedErrorCode);
        }

        return CallEnvelope.Accept(new JObject
        {
            ["sessionId"] = "local-" + Guid.NewGuid().ToString("N"),
            ["startedAt"] = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture),
        });
    }
}
