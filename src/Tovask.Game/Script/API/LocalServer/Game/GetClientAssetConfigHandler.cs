using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "getClientAssetConfigCallable": no downloadable content (a null "asset"), so the built-in
/// content is used. Stateless; main thread.
/// </summary>
public static class GetClientAssetConfigHandler
{
    public static JObject Handle(ServerView server, GetClientAssetConfigAPI request) =>
        CallEnvelope.Accept(new JObject { ["asset"] = JValue.CreateNull() });
}
