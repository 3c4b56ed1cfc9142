using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "getUserSnapshotCallable": the stored account document completed with the seeded records of a
/// new account for every document member it does not hold yet (the characters, stage items, chapters and balances a
/// new player starts with), so a restarted game finds its chapters, characters, items and currencies and a new player
/// gets a full account. Stateless; main thread.
/// </summary>
public static class GetUserSnapshotHandler
{
    public static JObject Handle(ServerView server, GetUserSnapshot request) => CallEnvelope.Accept(CreateAccountSnapshot(server));

    /// <summary>The snapshot's data: a copy of the stored document with the seeded members it lacks.</summary>
    public static JObject CreateAccountSnapshot(ServerView server)
    {
        var document = (JObject)server.Document.DeepClone();
        var schema = LocalFunctionServer.Instance.Schema;
        var seeded = ServerView.CreateSeededRepository();
        try
        {
            foreach (var member in seeded.DataDict.Values)
            {
                var key = member.DataKey;
                if (string.IsNullOrEmpty(key) || document.ContainsKey(key) || !schema.Contains(key))
                {
                    continue;
                }

                var export = member.ExportJson();
                var value = export[key] ?? export;
                if (value is not JArray { Count: 0 })
                {
                    document[key] = value;
                }
            }
        }
        finally
        {
            ServerView.Release(seeded);
        }

        return document;
    }
}
