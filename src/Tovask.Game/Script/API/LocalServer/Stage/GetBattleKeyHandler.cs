using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "getBattleKeyCallable": the key of the run the server holds open (a chapter run, with its chapter
/// and risk level, else an endless run), or 404 "BattleNotFound". Stateless; main thread.
/// </summary>
public static class GetBattleKeyHandler
{
    public static JObject Handle(ServerView server, GetBattleKeyAPI request)
    {
        var record = LocalBattleRecord.Read(server);
        if (record.HasOpenBattle)
        {
            // A chapter run also names its chapter and risk level: a device that lost its saved run takes it up again.
            return CallEnvelope.Accept(new JObject { ["battleKey"] = record.battleKey, ["chapterId"] = record.chapterId, ["riskLevel"] = record.riskLevel });
        }

        var key = RankingServer.Record(server).Value<string?>("battleKey") ?? string.Empty;
        return key.Length == 0
            ? CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound)
            : CallEnvelope.Accept(new JObject { ["battleKey"] = key });
    }
}
