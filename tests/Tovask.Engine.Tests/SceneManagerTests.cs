/*
 * Checks how loading a scene by its registered name replaces or adds to the loaded scenes, at once
 * and over frames. The callback registered for a name makes the scene's objects during the load,
 * so each test registers its names first. The direct loads run without a host, while the
 * asynchronous one moves on as a HeadlessHost steps.
 */
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Engine;

public sealed class SceneManagerTests : EngineTest
{
    [Fact]
    public void Single_loads_replace_scenes_but_keep_objects_marked_to_survive_and_additive_loads_add()
    {
        SceneManager.Register("Lobby", _ => new GameObject("lobbyRoot"));
        SceneManager.Register("Battle", _ => new GameObject("battleRoot"));
        SceneManager.Register("Overlay", _ => new GameObject("overlayRoot"));

        var lobby = SceneManager.LoadScene("Lobby");
        var keeper = new GameObject("context");
        // keeper is made while Lobby is the active scene, so it needs this mark to outlive the
        // single load of Battle below.
        GameObject.DontDestroyOnLoad(keeper);
        Assert.Same(lobby, GameObject.Find("lobbyRoot")!.Scene);

        var overlay = SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        Assert.Same(lobby, SceneManager.ActiveScene);
        Assert.NotNull(GameObject.Find("overlayRoot"));

        SceneManager.LoadScene("Battle");
        Assert.Null(GameObject.Find("lobbyRoot"));
        Assert.Null(GameObject.Find("overlayRoot"));
        Assert.False(lobby.IsLoaded);
        Assert.False(overlay.IsLoaded);
        Assert.Equal("Battle", SceneManager.ActiveScene!.Name);
        Assert.Same(keeper, GameObject.Find("context"));
        Assert.False(keeper.IsDestroyed);

        var error = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Nope"));
        // The names come sorted, not in the order of registration, which was Lobby, Battle,
        // Overlay.
        Assert.Contains("Battle, Lobby, Overlay", error.Message);
    }

    [Fact]
    public async Task Async_loads_report_progress_up_to_one_and_build_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        var builtInFrame = -1;
        SceneManager.Register("Title", _ => builtInFrame = tovask.Engine.GameTime.FrameCount);
        var reports = new List<float>();
        var progress = new SyncProgress(reports.Add);
        Task<GameScene>? load = null;
        var started = host.Start(() =>
        {
            load = SceneManager.LoadSceneAsync("Title", progress: progress);
            return Task.CompletedTask;
        });
        // load is assigned inside the started work, so that work has to finish before load can be
        // waited for.
        host.RunUntilComplete(started);
        host.RunUntilComplete(load!);
        var scene = await load!;
        Assert.Equal("Title", scene.Name);
        Assert.True(builtInFrame > 1);
        Assert.Equal([0f, 0.5f, 1f], reports);
    }

    /// <summary>
    /// Calls back at once on the reporting thread; the library's Progress class would post each
    /// report, which could then arrive after the assertion.
    /// </summary>
    private sealed class SyncProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
