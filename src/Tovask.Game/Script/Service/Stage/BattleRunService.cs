using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The requests of a battle run: the only code that builds them outside the request layer's own factories (the endless
/// run's start and end, the revive), and the one place that sends the starts and ends <see cref="StageInfo"/> asks
/// for. A sent request's call completes after its answer is merged. Main thread only.
/// </summary>
public static class BattleRunService
{
    /// <summary>The start of an endless run in <paramref name="seasonId"/> with the formation; not yet sent.</summary>
    public static RankingEndlessStartAPI NewRankingEndlessStart(int seasonId, BattleFormationSnapshot? formation) =>
        new(seasonId, formation, null);

    /// <summary>The end of the endless run <paramref name="run"/>; not yet sent.</summary>
    public static RankingEndlessEndAPI NewRankingEndlessEnd(SlotBattleInfo run, Action<bool, string, JObject?>? callback) =>
        new(run, callback);

    /// <summary>Sends a run's request on the queue (a failure to queue it throws to the caller, who reports it).</summary>
    public static ServiceCall Send(FirebaseAPI request)
    {
        var call = new ServiceCallBuilder(null);
        request.AddCallback(call.Callback);
        request.PostQueue();
        return call.Finish(request);
    }

    /// <summary>Revives the party of the run <paramref name="battleKey"/> after its advert.</summary>
    public static ServiceCall Revive(string battleKey, bool logAdAnalytics, Action<bool, string, JObject?>? callback = null)
    {
        var call = new ServiceCallBuilder(callback);
        var request = new StageReviveAPI(battleKey, call.Callback, logAdAnalytics);
        request.PostQueue();
        return call.Finish(request);
    }
}
