using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "getBattleKeyCallable": the key of the run the server holds open (a chapter run, else an endless
/// run), or 404 "BattleNotFound". Stateless; main thread.
/// </summary>
public static class GetBattleKeyHandler
{
    public static JObject Handle(ServerView server, GetBattleKeyAPI request)
    {
        var key = LocalBattleRecord.Read(server).battleKey;
        if (key.Length == 0)
        {
            key = RankingServer.Record(server).Value<string?>("battleKey") ?? string.Empty;
        }

        return key.Length == 0
            ? CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound)
            : CallEnvelope.Accept(new JObject { ["battleKey"] = key });
    }
}
