using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;

namespace tovask.Tests.Flow.Requests;

/// <summary>
/// A headless game on the local back end: clean statics, the shipped tables, the game context with its default answer
/// handling, and a player signed in the way the title does it (game session, then the account snapshot). The back end
/// keeps its account documents in the data folder, so a second process on the same folder finds them. A fast game runs
/// the host's fast mode (the same rules in fewer frames) for flows that only need the outcome.
/// </summary>
internal sealed class LocalGame : IDisposable
{
    public const string Environment = "live";

    /// <summary>A game on <paramref name="dataFolder"/>; with <paramref name="storeAsGame"/> its back end's store opens
    /// as the game opens it (recovery copies made, a lost or damaged file put back), else plainly.</summary>
    public LocalGame(string dataFolder, bool fast = false, int? seed = null, bool storeAsGame = false)
    {
        ResetStatics();
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(dataFolder);
        Host = new HeadlessHost(new HostOptions
        {
            WriteLogFile = false,
            DataPath = dataFolder,
            Seed = seed,
            FastForward = fast ? HostOptions.FastForwardFactor : 1,
        });
        Server = new LocalFunctionServer(
            storeAsGame ? LocalFunctionServer.OpenStore(dataFolder) : AccountStore.Open(Path.Combine(dataFolder, LocalFunctionServer.DatabaseFileName)),
            AccountDocumentSchema.Create());
        LocalFunctionServer.Use(Server);
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll();
        GameContext.Instance.Init();
    }

    public HeadlessHost Host { get; }

    public LocalFunctionServer Server { get; }

    public UserDataRepository Repository => GameContext.Instance.gameDataRepository;

    public JObject Document => Server.GetAccountDocument();

    /// <summary>Binds the player, opens the game session and replaces the account with the server's snapshot.</summary>
    public void SignIn(string userId)
    {
        Server.BindAccount(Environment, userId);
        Repository.LoadPreviewUserData(Environment);
        Assert.True(Repository.BindAuthenticatedUser(userId));
        var start = new StartSessionAPI(null);
        Send(start);
        FirebasePostManager.Instance.SetGameSession(start.SessionId);
        var snapshot = Send(new GetUserSnapshot(null));
        Assert.True(snapshot.TransportSuccess, snapshot.ErrorCode);
        Assert.True(Repository.ConfirmAuthenticatedUser());
    }

    /// <summary>Grants (or, with negative amounts, takes) resources on the server and in the repository alike.</summary>
    public void Grant(params ConsumeData[] entries)
    {
        var delta = new JObject();
        UserDataRepositoryExt.ApplyToRepository(Repository, delta, entries.ToList());
        Server.Store.Apply(Environment, Server.UserId, delta, false, Server.Schema);
        Repository.UpdateJson(delta, false);
    }

    /// <summary>Queues the request and runs frames until it completes.</summary>
    public T Send<T>(T request)
        where T : FirebaseAPI
    {
        request.PostQueue();
        Assert.True(Host.StepUntil(() => request.Completed, 600), request.API + " did not complete");
        return request;
    }

    /// <summary>Starts <paramref name="work"/> inside a frame and runs frames until it ends.</summary>
    public T Run<T>(Func<Task<T>> work, int maxFrames = 2000)
    {
        T result = default!;
        var task = Host.Start(async () => result = await work());
        Host.RunUntilComplete(task, maxFrames);
        return result;
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    public static void ResetStatics() => GameStaticsReset.ResetAll();
}
