/*
 * Checks MapManager, which loads a map by key and places it under a holder object, optionally
 * behind a camera overlay transition. The constructor builds the object tree and map templates
 * once per test; the tests then compare the keys the manager tried to load, the holder's children
 * and the overlay's state. Frames advance by a fixed 0.05, which the fade test relies on.
 */
using tovask.Engine.Assets;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Lobby;

/// <summary>The lobby's background map: idempotent updates, the retry and default of a failed load, a newer
/// transition cancelling the one before it, the overlay's fade and the music asked for once.</summary>
public sealed class MapManagerTests : MainLoopTest
{
    private readonly MapManager _manager;
    private readonly GameObject _parent;

    public MapManagerTests()
        : base(0.05)
    {
        _ = AddressablesManager.Instance;
        // "MapMissing" is left out here, which is what makes its load fail in the retry test.
        foreach (var key in new[] { "MapA", "MapB", "MapDefault" })
        {
            AssetSystem.RegisterTemplate(key, () => new GameObject(key));
        }

        var root = new GameObject("MapLayer");
        // Kept inactive until every field is assigned, so the manager becomes active only once its
        // holder, camera and default key are in place.
        root.SetActive(false);
        _parent = new GameObject("Holder");
        _parent.SetParent(root);
        var transition = root.AddComponent<VirtualCamera>();
        var overlay = root.AddComponent<StoryboardOverlay>();
        overlay.Image = root.AddComponent<tovask.Engine.UI.Widgets.Image>();
        transition.Storyboard = overlay;
        _manager = root.AddComponent<MapManager>();
        _manager.BGParent = _parent;
        _manager.transitionVCam = transition;
        _manager.defaultMapKey = "MapDefault";
        Do(() => root.SetActive(true));
    }

    /// <summary>
    /// Reads the names of the holder's children, so a map left behind by an earlier load would show
    /// up as an extra entry.
    /// </summary>
    private string[] Shown => Enumerable.Range(0, _parent.ChildCount).Select(i => _parent.GetChild(i).Name).ToArray();

    [Fact]
    public void The_map_shown_is_not_loaded_again_and_a_failed_map_is_tried_twice_then_the_default_shows()
    {
        Await(() => _manager.UpdateMapAsync("MapA", CancellationToken.None));
        Assert.Equal(new[] { "MapA" }, Shown);
        Await(() => _manager.UpdateMapAsync("MapA", CancellationToken.None));
        Assert.Equal(new[] { "MapA" }, _manager.LoadedKeys);

        Await(() => _manager.UpdateMapAsync("MapMissing", CancellationToken.None));
        Step(2);
        // LoadedKeys lists attempts, not successes: the second MapA request adds nothing, while
        // the missing key appears twice before the default.
        Assert.Equal(new[] { "MapA", "MapMissing", "MapMissing", "MapDefault" }, _manager.LoadedKeys);
        Assert.Equal(new[] { "MapDefault" }, Shown);
    }

    [Fact]
    public void A_second_iris_cancels_the_first_which_logs_once_and_the_second_runs_whole()
    {
        var first = Do(() => _manager.UpdateMapWithEffect("MapA", MapManager.TransitionType.Iris));
        Step(2);
        Assert.Equal(MapManager.TransitionPriority, _manager.transitionVCam!.Priority);
        // Started while the first transition is still under way; neither task is awaited, so the
        // two overlap.
        var second = Do(() => _manager.UpdateMapWithEffect("MapB", MapManager.TransitionType.Iris));
        Assert.True(Host.StepUntil(() => first.IsCompleted && second.IsCompleted, 200));
        Assert.Single(Lines, l => l.Text.Contains("[MapManager] 작업 취소됨", StringComparison.Ordinal));
        Assert.Equal(new[] { "MapB" }, Shown);
        // Camera priority and overlay alpha must both return to 0, or the cancelled transition
        // would leave the screen covered.
        Assert.Equal(0, _manager.transitionVCam.Priority);
        Assert.Equal(0f, _manager.TransitionStoryboard!.Alpha);
    }

    [Fact]
    public void A_frame_longer_than_the_fade_ends_it_in_one_step_and_the_music_is_asked_for_once()
    {
        // One 0.05 frame is five times the 0.01 fade, so progress has to stop at the target
        // instead of overshooting to 5.
        Await(() => _manager.LerpStoryboardAlpha(0f, 1f, 0.01f, CancellationToken.None));
        Assert.Equal(1f, _manager.TransitionStoryboard!.Alpha);

        var music = new List<string?>();
        using var _ = tovask.Engine.Events.EventBus.Subscribe<tovask.Audio.AudioEvents.PlayMusic>(m => music.Add(m.key));
        Do(() => _manager.StartBGM("BGM_Lobby"));
        Do(() => _manager.StartBGM("BGM_Lobby"));
        Assert.Single(music);
    }
}
