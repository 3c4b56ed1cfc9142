using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Tests.Game.UI;

namespace tovask.Tests.Game.Lobby;

/// <summary>
/// The interface root of <see cref="UITest"/> with the lobby's looks registered, the shipped tables and a signed-in
/// player with an open game session on an in-memory local server, and helpers to set the account on both sides.
/// </summary>
public abstract class LobbyTest : UITest
{
    protected const string Environment = "live";
    protected const int Chapter1 = 401000001;
    protected const int Chapter2 = 401000002;

    protected LobbyTest()
    {
        Server = new LocalFunctionServer(AccountStore.InMemory(), AccountDocumentSchema.Create());
        LocalFunctionServer.Use(Server);
        tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll();
        Do(() =>
        {
            LobbyLooks.Register();
            tovask.Engine.Assets.AssetSystem.RegisterTemplate(UIAssetKeys.Screen(UIScreenTypes.LobbyScreen), () => UIScreen_LobbyScreen.Build().GameObject);
            UI_Model.RegisterAll();
            return 0;
        });
        GameContext.Instance.Init();
        Server.BindAccount(Environment, "u1");
        Repository.LoadPreviewUserData(Environment);
        Repository.BindAuthenticatedUser("u1");
        Repository.ConfirmAuthenticatedUser();
        var start = Do(() =>
        {
            var api = new StartSessionAPI(null);
            api.PostQueue();
            return api;
        });
        Assert.True(Host.StepUntil(() => start.Completed, 200));
        FirebasePostManager.Instance.SetGameSession(start.SessionId);
    }

    protected LocalFunctionServer Server { get; }

    protected UserDataRepository Repository => GameContext.Instance.gameDataRepository;

    /// <summary>Applies changed data to the server's document and the repository alike.</summary>
    protected void SetAccount(JObject changed)
    {
        Server.Store.Apply(Environment, Server.UserId, changed, false, Server.Schema);
        Repository.UpdateJson(changed, false);
    }

    protected void ClearChapters(params int[] chapterIds) =>
        SetAccount(new JObject { ["userChapters"] = new JArray(chapterIds.Select(id => new JObject { ["id"] = id, ["clear"] = true })) });

    /// <summary>Every toast raised while <paramref name="action"/> runs.</summary>
    protected List<string> Toasts(Action action)
    {
        var toasts = new List<string>();
        using var _ = tovask.Engine.Events.EventBus.Subscribe<ToastMessageUI.ShowToast>(t => toasts.Add(t.message));
        Do(() =>
        {
            action();
            return 0;
        });
        return toasts;
    }
}
