/*
 * Exercises how FirebaseManager initialises its control app and then switches the active
 * environment between live and stage. Each test drives the manager's async calls through Run,
 * which steps the test host until the task ends. The cases separate two kinds of failure: a switch
 * refused beforehand must leave the old environment and its session as they were, while a step
 * failing afterwards leaves the new environment active. Apps, sessions and stored values are
 * static, so the order of calls within a test matters.
 */
using tovask.Backend.Apps;
using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Login;

public sealed class FirebaseManagerTests : PlayerDataTest
{
    /// <summary>
    /// The host hands back no value, so the async lambda stores it in a captured local that is read
    /// only once the host has run the task to its end.
    /// </summary>
    private T Run<T>(Func<Task<T>> work)
    {
        T result = default!;
        Host.RunUntilComplete(Host.Start(async () => result = await work()), 2000);
        return result;
    }

    [Fact]
    public void Environments_activate_reuse_their_apps_and_answer_the_request_layer()
    {
        var manager = FirebaseManager.Instance!;
        Assert.Equal("live", manager.ActiveEnvironmentKey);
        // Activation is refused until InitDependenciesAsync has succeeded, even though the active
        // key already reads "live".
        Assert.False(Run(() => manager.ActivateGameAppAsync(FirebaseEnvironmentType.Live)));

        Assert.True(Run(() => manager.InitDependenciesAsync()));
        Assert.Same(BackendApp.DefaultInstance, manager.GetFirebaseApp(FirebaseApiTarget.Control));
        // Initialising creates only the control app; the active target has none until an
        // activation succeeds.
        Assert.Null(manager.GetFirebaseApp(FirebaseApiTarget.Active));
        Assert.Equal("asia-northeast3", manager.GetFunctionsRegion(FirebaseApiTarget.Control));

        Assert.True(Run(() => manager.ActivateGameAppAsync(FirebaseEnvironmentType.Stage)));
        var stage = manager.ActiveApp!;
        Assert.Equal(FirebaseEnvironmentSettings.StageProjectId, stage.Options.ProjectId);
        Assert.True(AppCheck.IsActive(stage));
        // The cast value 5 is accepted and lands on the live environment, as the key below shows.
        Assert.True(Run(() => manager.ActivateGameAppAsync((FirebaseEnvironmentType)5)));
        Assert.Equal("live", manager.ActiveEnvironmentKey);
        Assert.True(Run(() => manager.ActivateGameAppAsync(FirebaseEnvironmentType.Stage)));
        Assert.Same(stage, manager.ActiveApp);
        // Live runs on the default app and the second stage activation reuses the first one's app,
        // so three switches leave two apps.
        Assert.Equal(2, BackendApp.Count);
    }

    [Fact]
    public void A_refused_switch_leaves_the_previous_environment_and_its_requests_whole()
    {
        var manager = FirebaseManager.Instance!;
        Assert.True(Run(() => manager.InitDependenciesAsync()));
        Assert.True(Run(() => manager.ActivateGameAppAsync(FirebaseEnvironmentType.Live)));
        FirebasePostManager.Instance.SetGameSession("s-1");
        // The blank sender id is the only change before the switch, so it must be what gets stage
        // refused.
        manager.stageEnvironment.messageSenderId = string.Empty;

        Assert.False(Run(() => manager.ActivateGameAppAsync(FirebaseEnvironmentType.Stage)));

        Assert.Equal("live", manager.ActiveEnvironmentKey);
        Assert.Same(BackendApp.DefaultInstance, manager.ActiveApp);
        // A surviving session id shows that the refused switch did not reset the request layer.
        Assert.Equal("s-1", FirebasePostManager.Instance.RuntimeState.SessionId);

        // An app that cannot be made (its name taken by another project) is refused before anything stops, too.
        manager.stageEnvironment = FirebaseEnvironmentSettings.Stage();
        // The stage settings are whole again, so the name clash is the only cause left for a
        // refusal.
        BackendApp.Create(new BackendAppOptions("k", "a", "another-project", "1", "b"), FirebaseEnvironmentSettings.StageAppName);
        Assert.False(Run(() => manager.ActivateGameAppAsync(FirebaseEnvironmentType.Stage)));
        Assert.Equal("live", manager.ActiveEnvironmentKey);
        Assert.Equal("s-1", FirebasePostManager.Instance.RuntimeState.SessionId);
    }

    [Fact]
    public void A_step_that_fails_after_the_switch_leaves_the_new_environment_active_with_its_login_cache()
    {
        var manager = FirebaseManager.Instance!;
        // Set before initialising, because the control app's fetch has to be the one counted
        // first.
        manager.remoteConfigManager = new FailingRemoteConfig();
        Assert.True(Run(() => manager.InitDependenciesAsync()));
        // The key carries the environment's name and the stored 0 reads back as GUEST, so the last
        // assertion proves that stage's own login cache was loaded.
        tovask.Engine.Storage.KeyValueStore.SetInt("prevLoginType_stage", 0);
        var login = LoginManager.Instance!;

        Assert.False(Run(() => manager.ActivateGameAppAsync(FirebaseEnvironmentType.Stage)));

        Assert.Equal("stage", manager.ActiveEnvironmentKey);
        Assert.True(manager.IsActiveAppReady);
        Assert.Equal(LoginManager.UserInfo.LoginType.GUEST, login.prevLoginType);
    }

    private sealed class FailingRemoteConfig : IFirebaseRemoteConfigManager
    {
        /// <summary>
        /// One instance serves both apps, so the count runs across them. The second call throws
        /// directly instead of returning a faulted task.
        /// </summary>
        private int _fetches;

        public void Init(BackendApp app)
        {
        }

        // The first fetch (of the control app) succeeds; the fetch after the switch fails.
        public Task<bool> FetchDataAsync() => ++_fetches == 1 ? Task.FromResult(true) : throw new InvalidOperationException("fetch failed");
    }

    [Fact]
    public void A_live_control_app_without_settings_fails_to_initialise()
    {
        var manager = FirebaseManager.Instance!;
        // The source is chosen before initialising. The failure then comes back as false, not as
        // an exception, and IsInitialized stays false.
        manager.controlAppSource = FirebaseControlAppSource.Live;
        using var capture = tovask.Engine.Log.Capture(_ => { });
        Assert.False(Run(() => manager.InitDependenciesAsync()));
        Assert.False(manager.IsInitialized);
        Assert.Equal(FirebaseEnvironmentType.Live, manager.ActiveEnvironmentType);
    }
}
