/*
 * Checks how AddressablesManager loads, tracks, unloads and reloads scenes. Requests go through
 * the manager, which keeps finished scenes in loadedScenes and logs each outcome; SceneManager
 * holds the registered scenes and the active one. The tests compare the two, since a scene can be
 * tracked without being active, or active without being tracked. Log texts are asserted word for
 * word, so changing a message breaks these tests.
 */
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Assets;

public sealed class SceneLoadingTests : AssetTest
{
    /// <summary>
    /// Only these three names can be loaded; "Nowhere" is left out to serve as the failing case.
    /// </summary>
    public SceneLoadingTests()
    {
        foreach (var name in new[] { "Title", "Loading", "Lobby" })
        {
            SceneManager.Register(name, _ => new GameObject(name + "Root"));
        }
    }

    /// <summary>
    /// Waits until the load has ended, in success or failure. A failed load doesn't throw here, so
    /// callers that expect one must look at the handle's status.
    /// </summary>
    private AssetHandle Load(string name, LoadSceneMode mode, bool activate = true)
    {
        var handle = Manager.LoadSceneAsync(name, mode, activate, 100);
        Await(() => handle.Task);
        return handle;
    }

    /// <summary>
    /// Picks the information lines about scenes and leaves out other engine output, so the exact
    /// lists below stay stable.
    /// </summary>
    private IEnumerable<string> Infos => Lines.Where(l => l.Level == tovask.Engine.LogLevel.Info && l.Text.StartsWith("Scene ", StringComparison.Ordinal)).Select(l => l.Text);

    [Fact]
    public void Loads_are_tracked_in_completion_order_and_a_single_load_replaces_the_list()
    {
        Load("Title", LoadSceneMode.Single);
        Load("Loading", LoadSceneMode.Additive);
        // Loaded without activation: the scene joins the tracked list, but "Loading" stays the
        // active one until Activate is called.
        var lobby = Load("Lobby", LoadSceneMode.Additive, activate: false);
        Assert.Equal(["Title", "Loading", "Lobby"], Manager.loadedScenes.Select(s => s.Scene.Name));
        Assert.Equal("Loading", SceneManager.ActiveScene!.Name);
        ((SceneInstance)lobby.Result!).Activate();
        Assert.Equal("Lobby", SceneManager.ActiveScene!.Name);

        // Calls the manager directly instead of the Load helper, because the list has to be looked
        // at between the request and its completion.
        var single = Manager.LoadSceneAsync("Title", LoadSceneMode.Single, true, 100);
        Assert.Empty(Manager.loadedScenes); // at the moment of the request
        Await(() => single.Task);
        Assert.Equal(["Title"], Manager.loadedScenes.Select(s => s.Scene.Name));
        Assert.Contains("Scene Lobby loaded successfully.", Infos);
    }

    [Fact]
    public void A_failed_load_is_logged_and_tracks_nothing()
    {
        Load("Title", LoadSceneMode.Single);
        var handle = Load("Nowhere", LoadSceneMode.Single);
        Assert.Equal(AssetStatus.Failed, handle.Status);
        // A single load empties the list when it is requested, so "Title" is no longer tracked
        // even though its replacement failed.
        Assert.Empty(Manager.loadedScenes);
        Assert.Equal(["Failed to load scene: Nowhere"], Errors);
    }

    [Fact]
    public void Only_tracked_scenes_unload_and_an_untracked_one_gives_an_empty_handle()
    {
        Load("Title", LoadSceneMode.Single);
        var loading = (SceneInstance)Load("Loading", LoadSceneMode.Additive).Result!;
        var unload = Manager.UnloadSceneAsync(loading);
        Await(() => unload.Task);
        Assert.Equal(["Title"], Manager.loadedScenes.Select(s => s.Scene.Name));
        Assert.False(loading.Scene.IsLoaded);
        Assert.Contains("Scene Loading unloaded successfully.", Infos);

        // The same instance is unloaded twice. The second call finds it missing from the list,
        // warns and returns an invalid handle, so callers should check IsValid before awaiting.
        var again = Manager.UnloadSceneAsync(loading);
        Assert.False(again.IsValid);
        Assert.Contains(Lines, l => l.Level == tovask.Engine.LogLevel.Warn && l.Text == "Scene Loading is not in the loaded list.");
    }

    [Fact]
    public void Reloading_the_tracked_active_scene_loads_it_again_and_starts_its_ui()
    {
        var started = new List<string>();
        // Records which scenes have their UI started. After one plain load and one reload the list
        // holds a single name, so the call comes from the reload alone.
        AddressablesManager.StartSceneUi = s => started.Add(s.Scene.Name);
        Load("Title", LoadSceneMode.Single);
        var first = SceneManager.ActiveScene;

        Await(() => Manager.ReloadActiveSceneAsync());
        Assert.NotSame(first, SceneManager.ActiveScene);
        Assert.Equal("Title", SceneManager.ActiveScene!.Name);
        Assert.Equal(["Title"], started);
        Assert.Equal(["Title"], Manager.loadedScenes.Select(s => s.Scene.Name));
        // A reload runs as an ordinary load first, which logs the second "loaded" line, and then
        // adds its own "reloaded" line.
        Assert.Equal(["Scene Title loaded successfully.", "Scene Title loaded successfully.", "Scene Title reloaded successfully."], Infos);
    }

    [Fact]
    public void Reloading_an_untracked_active_scene_only_logs()
    {
        // Loading through SceneManager goes past the manager, so the scene is active but
        // untracked. The reload must then stop before it makes a request.
        SceneManager.LoadScene("Title");
        Await(() => Manager.ReloadActiveSceneAsync());
        Assert.Equal(["[AddressablesManager] ReloadActiveSceneAsync failed. active scene is not tracked."], Errors);
        Assert.Equal(0, AssetSystem.RequestCount("Title"));
    }
}
