using tovask.Engine;
using tovask.Engine.Storage;
using tovask.Tests.Game.PlayerData;
using LoginType = tovask.LoginManager.UserInfo.LoginType;

namespace tovask.Tests.Game.Login;

/// <summary>
/// Base of the sign-in tests: the back-end manager made ready with the live environment active on the in-memory local
/// server, the login manager, captured log lines, and helpers that run a sign-in to its callbacks.
/// </summary>
public abstract class LoginTest : PlayerDataTest
{
    protected LoginTest()
    {
        Capture = Log.Capture(e => Lines.Add(e.Text));
        Manager = FirebaseManager.Instance!;
        Assert.True(Run(() => Manager.InitDependenciesAsync()));
        Assert.True(Run(() => Manager.ActivateGameAppAsync(FirebaseEnvironmentType.Live)));
        Login = LoginManager.Instance!;
        Login.ReloadLoginCacheForActiveEnvironment();
    }

    protected List<string> Lines { get; } = new();

    protected IDisposable Capture { get; }

    protected FirebaseManager Manager { get; }

    protected LoginManager Login { get; }

    public override void Dispose()
    {
        Capture.Dispose();
        base.Dispose();
    }

    protected T Run<T>(Func<Task<T>> work)
    {
        T result = default!;
        Host.RunUntilComplete(Host.Start(async () => result = await work()), 2000);
        return result;
    }

    /// <summary>Starts the operation inside a frame; the dialog answer (if any) is given, then frames run until quiet.</summary>
    protected List<(bool Success, string Message)> Attempt(Action<Action<bool, string>> start, bool? googleAnswer = null, int frames = 30)
    {
        var calls = new List<(bool, string)>();
        OnMainLoop(() => start((ok, message) => calls.Add((ok, message))));
        if (googleAnswer != null)
        {
            Assert.True(Host.StepUntil(() => LocalGoogleSignInBridge.OpenDialog != null, 60), "no Google dialog");
            var dialog = LocalGoogleSignInBridge.OpenDialog!;
            if (googleAnswer.Value)
            {
                dialog.Confirm();
            }
            else
            {
                dialog.Cancel();
            }
        }

        Host.Step(frames);
        return calls;
    }

    protected List<(bool Success, string Message)> SignIn(LoginType type, bool silently = false, bool? googleAnswer = null) =>
        Attempt(done => Login.SignIn(type, silently, done), googleAnswer);

    protected static int StoredInt(string key) => KeyValueStore.GetInt(key, -99);
}
