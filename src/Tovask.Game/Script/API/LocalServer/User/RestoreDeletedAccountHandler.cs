using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "restoreDeletedAccount": accepted with no changed data (the local server never deletes an
/// account softly). Stateless; main thread.
/// </summary>
public static class RestoreDeletedAccountHandler
{
    public static JObject Handle(ServerView server, RestoreDeletedAccountAPI request) => CallEnvelope.Accept(new JObject());
}
