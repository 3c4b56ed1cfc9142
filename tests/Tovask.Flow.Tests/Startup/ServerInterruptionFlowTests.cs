using tovask.Backend.Apps;
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Flow.Startup;

/// <summary>
/// The server takes the game away while a player is in the lobby: an invalid session (a sign-in elsewhere) or a
/// maintenance shows its one-button popup, and closing it leads to the title with the player still signed in, the
/// game session forgotten, the runtime services stopped and the game-start flag clear. Once on the title, a second
/// interruption is handled again.
/// </summary>
[Collection("Global")]
public sealed class ServerInterruptionFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-interrupt-" + Guid.NewGuid().ToString("N"));
    private int _titleLoads;

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    public enum Interruption
    {
        SessionInvalid,
        MaintenanceWithMessage,
        MaintenanceWithoutMessage,
    }

    [Theory]
    [InlineData(Interruption.SessionInvalid, "DuplicateLogin_Title", "DuplicateLogin_Desc")]
    [InlineData(Interruption.MaintenanceWithMessage, "ServerMaintenance_Title", null)]
    [InlineData(Interruption.MaintenanceWithoutMessage, "ServerMaintenance_Title", "ServerMaintenance_Desc")]
    public void An_interruption_shows_why_then_returns_to_the_title_signed_in_without_a_session(Interruption kind, string titleKey, string? descriptionKey)
    {
        const string serverMessage = "Back at 10:00";
        using var game = new LocalGame(_folder);
        var (firebase, login) = EnterLobby(game);

        Inject(game, kind, serverMessage);
        var popup = WaitForPopup(game);
        Assert.Equal(LocalizationManager.GetLoc("ui", titleKey), ((YesNoPopup)popup).title!.Text);
        Assert.Equal(descriptionKey == null ? serverMessage : LocalizationManager.GetLoc("ui", descriptionKey), ((YesNoPopup)popup).description!.Text);
        Assert.False(GameContext.Instance.IsRuntimeServicesRunning);
        Assert.Equal("Lobby", SceneManager.ActiveScene!.Name);

        game.Host.Step(30);
        Assert.Equal(0, _titleLoads);
        ClosePopup(game, popup);
        Assert.True(game.Host.StepUntil(() => _titleLoads == 1 && !GameContext.Instance.IsReturningToTitle, 600));
        Assert.Equal(SceneNames.Title, SceneManager.ActiveScene!.Name);
        Assert.NotNull(firebase.ActiveAuth!.CurrentUser);
        Assert.NotNull(login.User);
        Assert.Equal(string.Empty, FirebasePostManager.Instance.RuntimeState.SessionId);
        Assert.False(GameContext.Instance.gameStart);
        Assert.False(GameContext.Instance.IsRuntimeServicesRunning);
        Assert.False(GameContext.Instance.IsHandlingServerInterruption);
        Assert.False(TableBootstrap.registered);
        Assert.False(UIManager.Instance!.uiFader!.IsVisible);
    }

    [Fact]
    public void A_second_interruption_after_the_title_was_reached_is_handled_again()
    {
        using var game = new LocalGame(_folder);
        EnterLobby(game);
        Inject(game, Interruption.SessionInvalid, null);
        ClosePopup(game, WaitForPopup(game));
        Assert.True(game.Host.StepUntil(() => _titleLoads == 1 && !GameContext.Instance.IsReturningToTitle, 600));

        // On the title, before any new session (so access is never reported restored), the service goes into
        // maintenance: that interruption is shown too and leads to the title again.
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            FirebasePostManager.Instance.UpdateMaintenanceState(true, "Back at 10:00");
            return Task.CompletedTask;
        }), 10);
        var popup = (YesNoPopup)WaitForPopup(game);
        Assert.Equal("Back at 10:00", popup.description!.Text);
        ClosePopup(game, popup);
        Assert.True(game.Host.StepUntil(() => _titleLoads == 2 && !GameContext.Instance.IsReturningToTitle, 600));
    }

    /// <summary>A guest signed in the way the title does it, in a lobby entered through the scene manager with the
    /// runtime services running.</summary>
    private (FirebaseManager Firebase, LoginManager Login) EnterLobby(LocalGame game)
    {
        game.Host.RunUntilComplete(game.Host.Start(async () =>
        {
            await LocalizationManager.Instance!.InitLocalization();
            UITemplates.Register();
            StartupScenes.Register();
            SceneManager.Register(SceneNames.Title, _ =>
            {
                _titleLoads++;
                UIManagerCreater.AddToScene(UIScreenTypes.None);
            });
            SceneManager.Register("Lobby", _ => UIManagerCreater.AddToScene(UIScreenTypes.None));
        }), 60);
        var firebase = FirebaseManager.Instance!;
        Assert.True(game.Run(() => firebase.InitDependenciesAsync()));
        Assert.True(game.Run(() => firebase.ActivateGameAppAsync(FirebaseEnvironmentType.Live)));
        var login = LoginManager.Instance!;
        login.ReloadLoginCacheForActiveEnvironment();
        var signedIn = false;
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            login.SignIn(LoginType.GUEST, true, (ok, _) => signedIn = ok);
            return Task.CompletedTask;
        }));
        Assert.True(game.Host.StepUntil(() => signedIn, 600));
        game.SignIn(login.User!.firebaseUserId);
        Assert.Equal(game.Server.UserId, login.User.firebaseUserId);
        game.Run(async () =>
        {
            await CustomSceneManager.Instance!.LoadSceneAsync("Lobby", string.Empty, () =>
            {
                GameContext.Instance.StartGameRuntimeServices();
                return Task.CompletedTask;
            });
            return true;
        });
        Assert.Equal("Lobby", SceneManager.ActiveScene!.Name);
        Assert.True(GameContext.Instance.IsRuntimeServicesRunning);
        Assert.True(TableBootstrap.registered);
        return (firebase, login);
    }

    /// <summary>Puts the interruption in place on the local back end and sends a request that needs the session.</summary>
    private static void Inject(LocalGame game, Interruption kind, string? message)
    {
        switch (kind)
        {
            case Interruption.SessionInvalid:
                game.Server.Failures.SessionInvalid = true;
                break;
            case Interruption.MaintenanceWithMessage:
                game.Server.Failures.SetMaintenance(true, message);
                break;
            default:
                game.Server.Failures.SetMaintenance(true, "   ");
                break;
        }

        new GetUserSnapshot(null).PostQueue();
    }

    private static UIPopup WaitForPopup(LocalGame game)
    {
        UIPopup? shown = null;
        Assert.True(game.Host.StepUntil(() =>
        {
            shown = UIManager.Instance!.popupManager.ActivePopups.FirstOrDefault(p => p.PopupType == UIPopupTypes.OkPopup && p.IsVisible && !p.IsTransitioning);
            return shown != null;
        }, 600));
        return shown!;
    }

    private static void ClosePopup(LocalGame game, UIPopup popup)
    {
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            ((YesNoPopup)popup).OnClickYes();
            return Task.CompletedTask;
        }), 10);
    }
}
