using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "getClientTableConfigCallable": the built-in tables, no files to fetch. Stateless; main thread.</summary>
public static class GetClientTableConfigHandler
{
    public static JObject Handle(ServerView server, GetClientTableConfigAPI request) => CallEnvelope.Accept(new JObject
    {
        ["dataVersion"] = "0", ["schemaVersion"] = 1, ["tableRevisionId"] = string.Empty, ["useBuiltInTables"] = true, ["files"] = new JArray(),
    });
}
