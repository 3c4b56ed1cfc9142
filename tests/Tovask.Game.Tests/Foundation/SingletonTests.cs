/*
 * Tests the two singleton bases through two empty subclasses, one persistent and one bound to the
 * scene. The persistent kind keeps its first instance and destroys later ones, while the scene
 * kind lets the latest instance take over and leaves the others alive. xUnit builds the class anew
 * for each test, so the constructor and Dispose reset the static engine state around every one.
 * Sharing the "Global" collection keeps these tests from running in parallel with others that
 * touch the same statics.
 */
using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Foundation;

public sealed class AppManager : PersistentSingleton<AppManager>
{
    /// <summary>
    /// Exposes the inherited flag, so a test can tell an instance that won registration from one
    /// that merely exists.
    /// </summary>
    public bool Registered => _enabled;
}

public sealed class StageBoard : Singleton<StageBoard>
{
}

[Collection("Global")]
public sealed class SingletonTests : IDisposable
{
    public SingletonTests() => EngineTestReset.ResetAll();

    public void Dispose() => EngineTestReset.ResetAll();

    [Fact]
    public void Persistent_manager_is_created_once_named_after_its_class_and_survives_scene_loads()
    {
        // Each scene is a factory for its root object. Two are needed because the manager must
        // outlive a real change from one scene to another.
        SceneManager.Register("Lobby", _ => new GameObject("lobby"));
        SceneManager.Register("Battle", _ => new GameObject("battle"));
        SceneManager.LoadScene("Lobby");

        var first = AppManager.Instance;
        Assert.NotNull(first);
        // The object takes the full class name, namespace included, not the short one.
        Assert.Equal(typeof(AppManager).FullName, first!.GameObject.Name);
        Assert.True(first.Registered);
        Assert.True(AppManager.HasInstance);

        SceneManager.LoadScene("Battle");
        Assert.Same(first, AppManager.Instance);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<AppManager>());
    }

    [Fact]
    public void First_persistent_instance_wins_and_a_destroyed_duplicate_leaves_it_registered()
    {
        var parent = new GameObject("ui");
        // The first manager starts under a parent so that its move to the scene root can be
        // observed below.
        var first = new GameObject("a", parent).AddComponent<AppManager>();
        var second = new GameObject("b").AddComponent<AppManager>();

        Assert.Same(first, AppManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Null(first.GameObject.Parent); // detached to the scene root
        Assert.Same(first, AppManager.Instance);

        GameObject.Destroy(first.GameObject);
        Assert.False(AppManager.HasInstance);
    }

    [Fact]
    public void Existing_active_manager_is_found_before_one_is_created()
    {
        var existing = new GameObject("holder").AddComponent<StageBoard>();
        // The later board takes over the registration, and destroying it leaves none registered.
        // The next read of Instance must therefore search the live objects.
        GameObject.Destroy(new GameObject("later").AddComponent<StageBoard>().GameObject); // unregisters itself
        var lines = new List<string>();
        using (Log.Capture(e => lines.Add(e.Text)))
        {
            Assert.Same(existing, StageBoard.Instance); // found, not created
            Assert.Same(existing, StageBoard.Instance);
        }

        // The "Create : " line is logged once even though the board was found, not built. The
        // second read adds no line because the first one registered the board.
        Assert.Equal(new[] { "Create : " + typeof(StageBoard).FullName }, lines.Where(l => l.StartsWith("Create : ", StringComparison.Ordinal)));
        Assert.Single(GameObject.FindObjectsOfType<StageBoard>());
    }

    [Fact]
    public void Scene_manager_is_the_last_created_and_only_its_own_destruction_unregisters_it()
    {
        var stale = new GameObject("old").AddComponent<StageBoard>();
        var current = new GameObject("new").AddComponent<StageBoard>();
        Assert.Same(current, StageBoard.Instance);
        Assert.False(stale.GameObject.IsDestroyed); // scene managers do not destroy duplicates

        GameObject.Destroy(stale.GameObject);
        Assert.Same(current, StageBoard.Instance);

        GameObject.Destroy(current.GameObject);
        Assert.True(StageBoard.IsDestroyed);
        var next = StageBoard.Instance;
        Assert.NotNull(next);
        Assert.NotSame(current, next);
    }

    [Fact]
    public void After_the_quit_notification_both_kinds_answer_none()
    {
        var host = new HeadlessHost();
        // Both instances exist before the host shuts down, so the nulls below come from the quit
        // and not from a lack of objects.
        Assert.NotNull(AppManager.Instance);
        Assert.NotNull(StageBoard.Instance);
        host.Step();

        host.Dispose();

        Assert.Null(AppManager.Instance);
        Assert.Null(StageBoard.Instance);
        Assert.False(AppManager.HasInstance);
        Assert.False(StageBoard.HasInstance);
    }
}
