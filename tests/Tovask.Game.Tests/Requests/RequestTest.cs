using Newtonsoft.Json.Linq;
using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Requests;

/// <summary>
/// Base of the request tests: the shipped tables, the game context, a signed-in player with an open game session on
/// the in-memory local server, and helpers to set the account on both sides and read a simulation's answer.
/// </summary>
public abstract class RequestTest : PlayerDataTest
{
    protected const string Environment = "live";

    protected RequestTest()
    {
        GrowthSnapshotService.Reset();
        GrowthRedDotService.Reset();
        LoadTables();
        GameContext.Instance.Init();
        Server.BindAccount(Environment, "u1");
        Repository.LoadPreviewUserData(Environment);
        Repository.BindAuthenticatedUser("u1");
        Repository.ConfirmAuthenticatedUser();
        var start = new StartSessionAPI(null);
        start.PostQueue();
        Complete(start);
        FirebasePostManager.Instance.SetGameSession(start.SessionId);
    }

    protected UserDataRepository Repository => GameContext.Instance.gameDataRepository;

    public override void Dispose()
    {
        GrowthSnapshotService.Reset();
        GrowthRedDotService.Reset();
        base.Dispose();
    }

    /// <summary>Applies changed data to the server's document and the repository alike.</summary>
    protected void SetAccount(JObject changed)
    {
        Server.Store.Apply(Environment, Server.UserId, changed, false, Server.Schema);
        Repository.UpdateJson(changed, false);
    }

    protected void Grant(params ConsumeData[] entries)
    {
        var delta = new JObject();
        UserDataRepositoryExt.ApplyToRepository(Repository, delta, entries.ToList());
        SetAccount(delta);
    }

    /// <summary>The error code of the request's local answer (empty for an acceptance).</summary>
    protected static string LocalError(FirebaseAPI request) => request.GetLocalResponse().Value<string>("errorCode") ?? string.Empty;

    protected T Send<T>(T request)
        where T : FirebaseAPI
    {
        request.PostQueue();
        Complete(request);
        return request;
    }

    protected static JObject Characters(int id, int level, bool active = true) =>
        new() { ["userCharacters"] = new JArray(new JObject { ["id"] = id, ["level"] = level, ["active"] = active }) };
}
