using tovask.Backend.Apps;
using tovask.Tests.Flow.Requests;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Flow.Login;

/// <summary>
/// The game processes of the sign-in restart test, on one data folder: the first signs in as a guest the way the title
/// does (back end made ready, live environment, remembered login type or guest); the next starts again the same way,
/// and the last logs out. Each prints the user signed in, the number of users the back end holds, and the remembered
/// login type.
/// </summary>
public static class LoginRestartFlow
{
    public static int SignIn(string[] args) => Start(args[0], logout: false);

    public static int SignInAndLogout(string[] args) => Start(args[0], logout: true);

    public static int Report(string[] args)
    {
        using var game = new LocalGame(args[0]);
        var (manager, login) = Ready(game);
        Console.WriteLine("prev " + (int)login.prevLoginType);
        Console.WriteLine("history " + login.HasLoginHistory);
        Console.WriteLine("held " + (manager.ActiveAuth!.CurrentUser?.UserId ?? "none"));
        return 0;
    }

    private static int Start(string dataFolder, bool logout)
    {
        using var game = new LocalGame(dataFolder);
        var (manager, login) = Ready(game);
        var type = login.prevLoginType == LoginType.None ? LoginType.GUEST : login.prevLoginType;
        var calls = new List<string>();
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            login.SignIn(type, true, (ok, message) => calls.Add(ok + ":" + message));
            return Task.CompletedTask;
        }));
        if (!game.Host.StepUntil(() => calls.Count > 0, 600))
        {
            Console.Error.WriteLine("the sign-in did not call back");
            return 1;
        }

        game.Host.Step(10);
        Console.WriteLine("calls " + string.Join(",", calls));
        Console.WriteLine("user " + login.User!.firebaseUserId);
        Console.WriteLine("users " + game.Server.Store.Users.Count(BackendApp.DefaultProjectId));
        Console.WriteLine("prev " + (int)login.prevLoginType);
        if (logout)
        {
            login.Logout(true);
        }

        return 0;
    }

    private static (FirebaseManager Manager, LoginManager Login) Ready(LocalGame game)
    {
        var manager = FirebaseManager.Instance!;
        Assert.True(game.Run(() => manager.InitDependenciesAsync()));
        Assert.True(game.Run(() => manager.ActivateGameAppAsync(FirebaseEnvironmentType.Live)));
        var login = LoginManager.Instance!;
        login.ReloadLoginCacheForActiveEnvironment();
        return (manager, login);
    }
}
