using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The developers' shop lobby ("ShopLobby"): the lobby started by itself with a local account of its own ("demo-shop")
/// that the local server gives, on its first start, the level that opens the shop and some gold and gems to spend, so
/// the shop's purchases and draws can be tried (and played by the kept shop flows) without playing a chapter first.
/// Built on the main thread when the scene loads.
/// </summary>
public static class ShopLobbyScene
{
    public const string Name = "ShopLobby";
    public const string UserId = "demo-shop";

    /// <summary>What the account starts with: gold, gems and the experience of account level 2.</summary>
    public static readonly IReadOnlyList<ConsumeData> StartingGrant = new[]
    {
        new ConsumeData(ConsumeType.Wealth, (int)ResourceType.gold, 5000),
        new ConsumeData(ConsumeType.Wealth, (int)ResourceType.neonStone, 1000),
        new ConsumeData(ConsumeType.Exp, (int)ResourceType.exp, 120),
    };

    public static void Register() => SceneManager.Register(Name, _ => LobbyScene.Build(new LobbyDemoAccount(UserId, SeedAsync)));

    /// <summary>On the account's first start (level 1 without experience) the server grants the start, then the
    /// client takes the server's snapshot again.</summary>
    private static async Task<bool> SeedAsync(CancellationToken ct)
    {
        if (!LocalFunctionServer.HasInstance)
        {
            return true;
        }

        using (var view = ServerView.Open())
        {
            if (view.Repository is not { } repository || repository.accountInfo.level > 1 || repository.accountInfo.exp > 0)
            {
                return true;
            }

            var changed = new JObject();
            UserDataRepositoryExt.ApplyToRepository(repository, changed, StartingGrant.ToList());
            var server = LocalFunctionServer.Instance;
            server.Store.Apply(server.Environment, server.UserId, changed, false, server.Schema);
        }

        var snapshot = new GetUserSnapshot(null);
        snapshot.PostQueue();
        await GameTask.WaitUntil(() => snapshot.Completed, ct);
        if (!snapshot.TransportSuccess)
        {
            Log.Warn("[ShopLobby] The seeded account could not be reloaded: " + snapshot.ErrorCode);
        }

        return snapshot.TransportSuccess;
    }
}
