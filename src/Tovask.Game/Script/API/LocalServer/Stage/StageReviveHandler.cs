using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>
/// The local server's "stageReviveCallable": accepts (with no changed data) only the battle key of the run the server
/// holds open, else 404 "BattleNotFound". Stateless; main thread.
/// </summary>
public static class StageReviveHandler
{
    public static JObject Handle(ServerView server, StageReviveAPI request)
    {
        var record = LocalBattleRecord.Read(server);
        return record.HasOpenBattle && string.Equals(record.battleKey, request.battleKey, StringComparison.Ordinal)
            ? CallEnvelope.Accept(new JObject())
            : CallEnvelope.Refuse(404, LocalBattleRecord.BattleNotFound);
    }
}
