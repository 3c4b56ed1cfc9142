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

    /// <summary>
    /// The account record's ids: its private id when it lacks one, and the id other players see: the account's own
    /// when it has one, else one derived from the private id (the same private id always gives the same public one,
    /// ten characters of digits and capitals).
    /// </summary>
    public static void GivePublicUserId(JObject document, string? userId)
    {
        if (string.IsNullOrEmpty(userId))
        {
            return;
        }

        var user = document[AccountInfo.DATA_KEY] as JObject ?? new JObject();
        if (user.Value<string?>("userId") is not { Length: > 0 })
        {
            // The account record names its owner, as the sign-in's answer does.
            user["userId"] = userId;
            document[AccountInfo.DATA_KEY] = user;
        }

        if (user.Value<string?>("publicUserId") is { Length: > 0 })
        {
            return;
        }

        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(userId));
        user["publicUserId"] = Convert.ToHexString(hash, 0, 5);
        document[AccountInfo.DATA_KEY] = user;
    }

    /// <summary>The snapshot's data: a copy of the stored document with the seeded members it lacks.</summary>
    public static JObject CreateAccountSnapshot(ServerView server)
    {
        var document = (JObject)server.Document.DeepClone();
        GivePublicUserId(document, LocalFunctionServer.Instance.UserId);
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
