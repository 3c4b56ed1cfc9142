/*
 * Runs scene switches on CustomSceneManager against small scenes registered in the constructor,
 * whose builders record, fail or probe. What holds only during a switch is sampled in the
 * condition given to Host.StepUntil and folded into flags, because it can no longer be seen once
 * the switch has ended. Scene builders, initialisers and the progress event write to _ran,
 * _progress and _titleLoads, and the tests read these afterwards. xUnit makes a new instance per
 * case, so these start empty each time.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.UI;

/// <summary>
/// Scene switches through the "Loading" scene and directly: the order of the steps, the progress, the initialisers
/// by priority, one switch at a time, and a failed switch that leaves the screen uncovered and goes back to the title.
/// </summary>
public sealed class SceneSwitchTests : UITest
{
    /// <summary>
    /// Labels in the order the initialisers finished; one test also adds "post" from the switch's
    /// own callback, to place it after them.
    /// </summary>
    private readonly List<string> _ran = new();
    private readonly List<float> _progress = new();
    /// <summary>
    /// Counts runs of the title's builder: 0 shows that a switch to the title was dropped, 1 that a
    /// failed switch fell back to it once.
    /// </summary>
    private int _titleLoads;

    public SceneSwitchTests()
    {
        Do(() =>
        {
            StartupScenes.Register();
            _ = CustomSceneManager.Instance;
            SceneManager.Register(SceneNames.Title, _ =>
            {
                _titleLoads++;
                new GameObject("TitleMarker");
            });
            // Added neither in priority order nor with distinct priorities. Sorting 10, -5, 0, 0
            // must give early, first-of-equal, second-of-equal, late, so equal priorities have to
            // keep the order they were added in.
            SceneManager.Register("Target", _ =>
            {
                Initializer("late", 10);
                Initializer("early", -5);
                Initializer("first-of-equal", 0);
                Initializer("second-of-equal", 0);
            });
            // The two broken scenes fail at different stages: this one while its objects are being
            // built, the next one only when its initialiser is run.
            SceneManager.Register("Broken", _ => throw new InvalidOperationException("the scene's builder failed"));
            SceneManager.Register("BrokenInit", _ => new GameObject("Init").AddComponent<FailingInitializer>());
        });
        CustomSceneManager.OnProgressChanged += _progress.Add;
    }

    private static CustomSceneManager Scenes => CustomSceneManager.Instance!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_steps_between_drawn_frames_only_while_the_screen_is_covered(bool withLoadingView)
    {
        var switching = Do(() => Scenes.LoadSceneAsync("Target", withLoadingView ? SceneNames.LoadingSceneScreen : string.Empty, null));
        Assert.False(Scenes.StepsBetweenDraws);
        // stepped and held start false, so the test cannot pass without having seen those states.
        // The &= flags start true, and one bad sample clears them for good.
        var stepped = false;
        var coveredEachTime = true;
        var held = false;
        var wholeCoverWhileHeld = true;
        var initialisersWhileStepping = true;
        var initialisersSeen = 0;
        Host.StepUntil(() =>
        {
            if (Scenes.StepsBetweenDraws)
            {
                stepped = true;
                // The old scene is never seen fading while the steps run: the cover is on, or the loading view shows.
                coveredEachTime &= (Ui.uiFader!.IsVisible && !Ui.uiFader.IsFading) || Ui.loadingRoot!.FindChild(SceneNames.LoadingSceneScreen) != null;
            }

            if (Scenes.HoldsCoveredDraws)
            {
                // The frame the window keeps is the whole cover, never the scene before half faded or the next one.
                held = true;
                // Holding draws is allowed only with the cover complete: visible, no fade running
                // and full alpha. A cover still at half alpha would freeze the old scene on the
                // window.
                wholeCoverWhileHeld &= Scenes.StepsBetweenDraws && Ui.uiFader!.IsVisible && !Ui.uiFader.IsFading && Ui.uiFader.fadeImage!.Color.A >= 1f;
            }

            // A higher count than at the last sample means an initialiser finished in between, and
            // only then is StepsBetweenDraws checked. The later check for 4 makes sure that none
            // went unseen.
            if (_ran.Count > initialisersSeen)
            {
                initialisersWhileStepping &= Scenes.StepsBetweenDraws;
                initialisersSeen = _ran.Count;
            }

            return switching.IsCompleted;
        }, 600);
        Await(() => switching);

        Assert.True(stepped);
        Assert.True(coveredEachTime);
        Assert.Equal(!withLoadingView, held); // a loading view moves, so its frames are all drawn
        Assert.True(wholeCoverWhileHeld);
        Assert.Equal(4, initialisersSeen);
        Assert.True(initialisersWhileStepping);
        Assert.False(Scenes.StepsBetweenDraws);
        Assert.False(Scenes.HoldsCoveredDraws);
        Assert.Equal("Target", SceneManager.ActiveScene!.Name);
    }

    [Fact]
    public void A_switch_through_the_loading_scene_shows_the_loading_view_runs_the_initialisers_by_priority_and_ends_uncovered()
    {
        var events = new List<string>();
        CustomSceneManager.OnLoadStart += () => events.Add("start");
        CustomSceneManager.OnLoadEnd += () => events.Add("end");
        var sawLoadingView = false;
        var sawLoadingScene = false;
        var switching = Do(() => Scenes.LoadSceneAsync("Target", SceneNames.LoadingSceneScreen, () =>
        {
            _ran.Add("post");
            return Task.CompletedTask;
        }));
        Assert.True(Scenes.IsLoading);
        // Asked for while the first switch is running. It comes back already completed and loads
        // nothing, which _titleLoads being 0 confirms further down.
        var second = Do(() => Scenes.LoadSceneAsync(SceneNames.Title, SceneLoadOption.Direct(null)));
        Assert.True(second.IsCompletedSuccessfully);
        Host.StepUntil(() =>
        {
            sawLoadingView |= Ui.loadingRoot!.FindChild(SceneNames.LoadingSceneScreen) != null;
            sawLoadingScene |= SceneManager.GetSceneByName(SceneNames.Loading) != null;
            return switching.IsCompleted;
        }, 600);
        Await(() => switching);

        Assert.True(sawLoadingView);
        Assert.True(sawLoadingScene);
        // "post" comes after "late", so the caller's callback runs once the initialisers are done,
        // whatever their priorities.
        Assert.Equal(["early", "first-of-equal", "second-of-equal", "late", "post"], _ran);
        Assert.Equal(["start", "end"], events);
        Assert.Equal(0, _titleLoads);
        Assert.Equal("Target", SceneManager.ActiveScene!.Name);
        Assert.Null(SceneManager.GetSceneByName(SceneNames.Loading));
        Assert.Null(Ui.loadingRoot!.FindChild(SceneNames.LoadingSceneScreen));
        Assert.False(Ui.uiFader!.IsVisible);
        Assert.False(Scenes.IsLoading);
        Assert.Empty(Scenes.Initializers);
        Assert.Equal(0f, _progress[0]);
        Assert.Equal(1f, _progress[^1]);
        // Comparing the list with its own sorted copy shows that the progress never fell; repeated
        // values are allowed.
        Assert.Equal(_progress.Order(), _progress);
        // With four initialisers, finishing one is a quarter of the last 0.3 of the bar: 0.7 + 0.3
        // * 0.25 = 0.775. Contains compares floats exactly, so a change in how the share is
        // calculated can break this even when the result looks the same.
        Assert.Contains(0.7f + (0.3f * 0.25f), _progress);
    }

    [Fact]
    public void A_switch_without_a_loading_view_keeps_the_screen_covered_until_the_scene_is_in()
    {
        var coveredAtInit = false;
        // The probe reads the fader from inside the initialiser, the one moment that matters here.
        // coveredAtInit starts false, so a probe that never ran fails the test too.
        Do(() => SceneManager.Register("Covered", _ => new GameObject("Init").AddComponent<ProbeInitializer>().Probe = () => coveredAtInit = Ui.uiFader!.IsVisible));
        Await(() => Scenes.LoadSceneAsync("Covered", string.Empty, null));
        Assert.True(coveredAtInit);
        Assert.False(Ui.uiFader!.IsVisible);
        Assert.Equal("Covered", SceneManager.ActiveScene!.Name);
    }

    /// <summary>
    /// Covers a failing builder, a failing initialiser and a name without any builder, over the
    /// three ways to switch. The LoadingScene rows take the default arm of the switch expression
    /// below.
    /// </summary>
    [Theory]
    [InlineData("Broken", SceneLoadType.LoadingScene)]
    [InlineData("BrokenInit", SceneLoadType.LoadingScene)]
    [InlineData("NotRegistered", SceneLoadType.LoadingScene)]
    [InlineData("Broken", SceneLoadType.FadeOnly)]
    [InlineData("BrokenInit", SceneLoadType.None)]
    public void A_failed_switch_uncovers_the_screen_logs_and_goes_back_to_the_title(string scene, SceneLoadType type)
    {
        var option = type switch
        {
            SceneLoadType.FadeOnly => SceneLoadOption.WhiteFade(0.3f, 0.2f, null),
            SceneLoadType.None => SceneLoadOption.Direct(null),
            _ => SceneLoadOption.Loading(SceneNames.LoadingSceneScreen, null),
        };
        var ends = 0;
        CustomSceneManager.OnLoadEnd += () => ends++;
        var switching = Do(() => Scenes.LoadSceneAsync(scene, option));
        // Stepped until completed and not awaited, since three of the five cases end in a faulted
        // task whose state is checked next.
        Host.StepUntil(() => switching.IsCompleted, 600);

        // Through the "Loading" scene the caller hears of the failure; a direct switch ends normally.
        Assert.Equal(type == SceneLoadType.LoadingScene, switching.IsFaulted);
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("[CustomSceneManager] Load Failed: ", StringComparison.Ordinal));
        Assert.Equal(1, _titleLoads);
        Assert.Equal(SceneNames.Title, SceneManager.ActiveScene!.Name);
        Assert.False(Ui.uiFader!.IsVisible);
        Assert.Null(Ui.loadingRoot!.FindChild(SceneNames.LoadingSceneScreen));
        Assert.False(Scenes.IsLoading);
        // Only a lower bound: the test does not fix how many ends are raised when a failed switch
        // is followed by the return to the title.
        Assert.True(ends >= 1);
    }

    [Fact]
    public void A_failed_switch_to_the_title_itself_uncovers_and_stops()
    {
        // Takes the place of the title builder from the constructor, so the scene that failures
        // fall back to is itself the one that fails.
        Do(() => SceneManager.Register(SceneNames.Title, _ => throw new InvalidOperationException("no title")));
        var switching = Do(() => Scenes.LoadSceneAsync(SceneNames.Title, string.Empty, null));
        Host.StepUntil(() => switching.IsCompleted, 600);
        Assert.True(switching.IsFaulted);
        // Exactly one line: a second attempt at the title would fail as well and log again.
        Assert.Single(Lines, l => l.Text.StartsWith("[CustomSceneManager] Load Failed: ", StringComparison.Ordinal));
        Assert.False(Ui.uiFader!.IsVisible);
        Assert.False(Scenes.IsLoading);
    }

    [Fact]
    public void The_loading_view_shows_the_progress_as_a_whole_percentage()
    {
        var view = Await(() => UIAssetInstances.InstantiateAsync(SceneNames.LoadingSceneScreen, null)).GetComponent<LoadingSceneScreen>()!;
        foreach (var (ratio, text) in new[] { (0f, "0%"), (0.42f, "42%"), (1f, "100%") })
        {
            Do(() => view.UpdateProgress(ratio));
            Assert.Equal(text, view.progressText!.Text);
            Assert.Equal(ratio, view.progressSlider!.Value, 3);
        }
    }

    /// <summary>
    /// Label, Order and Ran are set only after AddComponent returns. Until then Priority reads 0,
    /// so the sorting has to happen after the scene's builder has finished and not when the
    /// component is created.
    /// </summary>
    private void Initializer(string name, int priority)
    {
        var init = new GameObject("Init_" + name).AddComponent<RecordingInitializer>();
        init.Label = name;
        init.Order = priority;
        init.Ran = _ran;
    }

    private sealed class RecordingInitializer : SceneInitializerBase
    {
        public string Label { get; set; } = string.Empty;

        public int Order { get; set; }

        public List<string>? Ran { get; set; }

        public override int Priority => Order;

        public override async Task OnInitializeAsync()
        {
            // Waits a frame before recording, so the initialisers are spread over frames and a
            // test sampling the switch can catch them at work.
            await GameTask.NextFrame();
            Ran!.Add(Label);
        }
    }

    private sealed class FailingInitializer : SceneInitializerBase
    {
        /// <summary>
        /// Throws straight from the call and returns no faulted task, so the switch must guard the
        /// call itself as well as the awaiting of its result.
        /// </summary>
        public override Task OnInitializeAsync() => throw new InvalidOperationException("the scene's start-up failed");
    }

    private sealed class ProbeInitializer : SceneInitializerBase
    {
        public Action? Probe { get; set; }

        public override Task OnInitializeAsync()
        {
            // Runs within the call, with no frame in between, so the probe sees the state in which
            // the initialiser was started.
            Probe?.Invoke();
            return Task.CompletedTask;
        }
    }
}
