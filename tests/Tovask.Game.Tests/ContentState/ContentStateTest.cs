using tovask.Backend.Documents;
using tovask.Tests.Game.Login;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Game.ContentState;

/// <summary>
/// Base of the content-state and notification tests: a guest signed in on the live environment of the in-memory local
/// server, the tables loaded, the game context with its session and (on <see cref="EnterGame"/>) its runtime services
/// running, as after the title's game start.
/// </summary>
public abstract class ContentStateTest : LoginTest
{
    protected ContentStateTest()
    {
        Assert.Equal(new[] { (true, string.Empty) }, SignIn(LoginType.GUEST));
        UserId = Manager.CurrentUser!.UserId;
        Server.BindAccount("live", UserId);
        LoadTables();
        GameContext.Instance.Init();
        var repository = GameContext.Instance.gameDataRepository;
        repository.LoadPreviewUserData("live");
        repository.BindAuthenticatedUser(UserId);
        repository.ConfirmAuthenticatedUser();
    }

    protected string UserId { get; }

    protected DocumentDatabase Documents => DocumentDatabase.GetInstance(Manager.ActiveApp!);

    protected FirebaseContentStateManager? States => Manager.ContentStateManager;

    protected MailContainer Mail => GameContext.Instance.gameDataRepository.mailContainer;

    protected QuestContainer Quests => GameContext.Instance.gameDataRepository.questContainer;

    /// <summary>Opens the session and starts the game's runtime services (the user's listeners among them).</summary>
    protected void EnterGame(bool withNotifications = true)
    {
        if (withNotifications)
        {
            _ = FirebaseNotificationManager.Instance;
        }

        var start = new StartSessionAPI(null);
        OnMainLoop(start.PostQueue);
        Complete(start);
        OnMainLoop(() =>
        {
            Assert.True(Manager.ApplyGameSession(start.SessionId));
            GameContext.Instance.StartGameRuntimeServices();
        });
        Host.Step(3);
    }

    protected void LeaveGame() => OnMainLoop(() => GameContext.Instance.StopGameRuntimeServices());

    public override void Dispose()
    {
        if (GameContext.HasInstance)
        {
            LeaveGame();
        }

        base.Dispose();
    }
}
