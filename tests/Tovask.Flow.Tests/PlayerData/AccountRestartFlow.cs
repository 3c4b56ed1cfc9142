/*
 * Checks that granted items outlive the process, using two entry points that share nothing but the
 * data folder and the constants below. Write binds the account, opens a session, confirms the user
 * and then sends a local request that grants the items. Read starts from the same folder without
 * signing in, and prints the binding, the client's quantity and the back end's quantity. Results
 * go to standard output as short lines for the calling test to compare, while failures go to
 * standard error with exit code 1.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;

namespace tovask.Tests.Flow.PlayerData;

/// <summary>
/// The two halves of the restart flow, each run in its own process on one data folder: the first signs a player in,
/// confirms the sign-in and merges items from a server answer; the second starts cold, loads the preview of the last
/// confirmed player and reports what came back.
/// </summary>
public static class AccountRestartFlow
{
    public const string Environment = "live";
    public const string UserId = "flow-user";
    public const int ItemId = 103000001;
    public const long Quantity = 42;

    public static int Write(string[] args)
    {
        using var host = Start(args[0]);
        var repository = GameContext.Instance.gameDataRepository;
        LocalFunctionServer.Instance.BindAccount(Environment, UserId);
        GameContext.Instance.DataLoad(Environment, string.Empty);
        if (!GameContext.Instance.BindAuthenticatedUser(UserId, developerAccount: true))
        {
            return Fail("bind failed");
        }

        // The order matters: the session id exists only once the start request has been answered,
        // and it is set before the user is confirmed and the session-bound grant is posted.
        var start = new StartSessionAPI(null);
        start.PostQueue();
        host.StepUntil(() => start.Completed, 600);
        FirebasePostManager.Instance.SetGameSession(start.SessionId);
        if (!GameContext.Instance.ConfirmAuthenticatedUser())
        {
            return Fail("confirm failed");
        }

        var grant = new GrantItemsAPI(ItemId, Quantity);
        grant.PostQueue();
        // Completion alone is not enough, since a request can complete with an error; both a
        // timeout and a failed transport end the run here.
        if (!host.StepUntil(() => grant.Completed, 600) || !grant.TransportSuccess)
        {
            return Fail("grant failed: " + grant.ErrorCode);
        }

        Console.Out.WriteLine("written " + repository.itemContainer.GetQuantity(ItemId).ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    public static int Read(string[] args)
    {
        using var host = Start(args[0]);
        LocalFunctionServer.Instance.BindAccount(Environment, UserId);
        GameContext.Instance.DataLoad(Environment, string.Empty);
        var repository = GameContext.Instance.gameDataRepository;
        // Reads the quantity straight from the back end's document, independently of the client's
        // repository. A missing item gives -1, which keeps it distinct from a stored quantity of
        // 0.
        var stored = LocalFunctionServer.Instance.GetAccountDocument()
            .SelectToken("userItems[?(@.id==" + ItemId.ToString(CultureInfo.InvariantCulture) + ")].quantity")?.Value<long>() ?? -1;
        Console.Out.WriteLine("bound " + LocalStorageContext.BoundUserId + " " + LocalStorageContext.BindingState);
        Console.Out.WriteLine("items " + repository.itemContainer.GetQuantity(ItemId).ToString(CultureInfo.InvariantCulture));
        Console.Out.WriteLine("server " + stored.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static HeadlessHost Start(string dataFolder)
    {
        // The test compares the printed lines exactly, so log output on the console would break
        // it.
        Log.ConsoleEnabled = false;
        var host = new HeadlessHost(new HostOptions { DataPath = dataFolder, WriteLogFile = false });
        AssetRegistry.Initialize();
        TableBootstrap.LoadAll();
        GameContext.Instance.Init();
        return host;
    }

    private static int Fail(string reason)
    {
        Console.Error.WriteLine(reason);
        return 1;
    }

    /// <summary>A session-bound request whose server answer grants items as changed account data.</summary>
    private sealed class GrantItemsAPI : FirebasePrivateAPI
    {
        private readonly int _itemId;
        private readonly long _quantity;

        public GrantItemsAPI(int itemId, long quantity)
        {
            SetAPI("grantFlowItemsCallable");
            _itemId = itemId;
            _quantity = quantity;
        }

        /// <summary>
        /// Applies the grant to the server's repository and passes the same result object into the
        /// accepted answer. With the constants above, item 103000001 is granted 42 times over, so
        /// Write prints "written 42".
        /// </summary>
        protected override JObject _CreateLocalResponse(ServerView server)
        {
            var result = new JObject();
            UserDataRepositoryExt.ApplyToRepository(server.Repository, result, new List<ConsumeData> { new(ConsumeType.Item, _itemId, _quantity, false) });
            return CallEnvelope.Accept(result);
        }
    }
}
