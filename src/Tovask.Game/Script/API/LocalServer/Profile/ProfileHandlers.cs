using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;

namespace tovask;

/// <summary>The local server's "getCurrentSeasonCallable": the endless ranking season running by the server clock;
/// 404 "RANKING_SEASON_NOT_FOUND" when the mode has no season now. Stateless; main thread.</summary>
public static class GetCurrentSeasonHandler
{
    public static JObject Handle(ServerView server, GetCurrentSeasonAPI request)
    {
        _ = server;
        var type = RankingEndlessContentConfig.Type;
        return RankingServer.SeasonAt(type, Timef.timestamp) is { } current
            ? CallEnvelope.Accept(current.Season.ToJson())
            : CallEnvelope.Refuse(404, RankingServer.SeasonNotFound);
    }
}

/// <summary>The local server's "getUserProfileCallable": a player of the current season's board (a computer player or
/// a real one), else 404 "USER_NOT_FOUND". Stateless; main thread.</summary>
public static class GetUserProfileHandler
{
    public const string UserNotFound = "USER_NOT_FOUND";

    public static JObject Handle(ServerView server, GetUserProfileAPI request)
    {
        _ = server;
        var type = RankingEndlessContentConfig.Type;
        if (RankingServer.SeasonAt(type, Timef.timestamp) is not { } current)
        {
            return CallEnvelope.Refuse(404, UserNotFound);
        }

        var board = RankingServer.EnsureBoard(type, current.Season);
        var entry = RankingServer.Store.Get(RankingServer.Environment, board, request.TargetUserId);
        if (entry == null)
        {
            return CallEnvelope.Refuse(404, UserNotFound);
        }

        var profile = RankingServer.Row(entry, RankingServer.Store.RankOf(RankingServer.Environment, board, entry.PlayerId));
        profile["publicUserId"] = entry.PlayerId;
        profile["detailInfo"] = new JObject { ["introduction"] = string.Empty };
        return CallEnvelope.Accept(profile);
    }
}
