using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "endSessionCallable": accepted ("ended": true, "stale": false); the local function server
/// closes the session when the call names the open one. Stateless; main thread.
/// </summary>
public static class EndSessionHandler
{
    public static JObject Handle(ServerView server, EndSessionAPI request) => CallEnvelope.Accept(new JObject { ["ended"] = true, ["stale"] = false });
}
