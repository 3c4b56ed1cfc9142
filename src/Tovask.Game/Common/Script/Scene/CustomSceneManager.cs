using System.Runtime.ExceptionServices;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.Theme.Art;

namespace tovask;

/// <summary>
/// Every switch between the game's scenes: covers the screen, shows the intermediate "Loading" scene with an
/// optional loading view, frees what nothing holds, loads the target scene while reporting progress, activates it,
/// builds its interface, runs its initialisers by priority and the caller's task, then uncovers the screen. A lighter
/// switch without the intermediate scene serves the intro. One switch at a time: a request while one runs is dropped.
/// A switch that fails never leaves the screen covered: the cover and the loading view are taken away, the failure is
/// logged and the game goes back to the title. Application-lifetime; main thread.
/// </summary>
public sealed class CustomSceneManager : PersistentSingleton<CustomSceneManager>
{
    /// <summary>The intermediate scene of a switch.</summary>
    public const string LOADING_SCENE_KEY = SceneNames.Loading;

    /// <summary>Cover and uncover time of a switch through the "Loading" scene, in real seconds.</summary>
    public const float LoadingFadeSeconds = 0.2f;

    /// <summary>How long the finished loading view stays before it is covered, in game seconds.</summary>
    public const float LoadingHoldSeconds = 0.3f;


    private const int LoadPriority = 100;

    private readonly List<SceneInitializerBase> _initializers = new();
    private bool _isLoading;

    // While the screen is covered (or shows only the loading view) the switch's loads and set-up each go on in a later
    // game step, so those steps run between the drawn frames rather than one per frame (see StepBetweenDrawsWhile).
    private bool _stepBetweenDraws;
    private Func<bool>? _stepping;

    // While the screen is wholly covered and no loading view shows, every frame drawn would show the same cover: once
    // one such frame is on the screen the window keeps it, and the switch's steps run without drawing until the cover
    // begins to lift (see HoldDrawsWhile).
    private bool _holdCoveredDraws;
    private IDisposable? _coverDrawn;
    private Func<bool>? _holding;
    private Action<IGraphics>? _onCoverDrawn;

    /// <summary>The longest the window keeps one covered frame while a switch loads behind it.</summary>
    public static readonly TimeSpan LongestCoveredHold = TimeSpan.FromSeconds(2);

    /// <summary>Progress of the running switch, 0 to 1.</summary>
    public static event Action<float>? OnProgressChanged;

    /// <summary>A switch has begun.</summary>
    public static event Action? OnLoadStart;

    /// <summary>A switch has ended (not raised when a switch through the "Loading" scene failed).</summary>
    public static event Action? OnLoadEnd;

    /// <summary>True while a switch runs.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>True while a switch through the "Loading" scene is past its cover and before its last uncover: its
    /// steps then run between the drawn frames on the real clock.</summary>
    public bool StepsBetweenDraws => _stepBetweenDraws;

    /// <summary>True while a switch without a loading view keeps the one frame it drew under the whole cover on the
    /// screen (the window's drawing held) as its steps run; it ends before the cover lifts.</summary>
    public bool HoldsCoveredDraws => _holdCoveredDraws;

    /// <summary>The initialisers registered for the scene being loaded, in registration order.</summary>
    public IReadOnlyList<SceneInitializerBase> Initializers => _initializers;

    public void RegisterInitializer(SceneInitializerBase init)
    {
        ArgumentNullException.ThrowIfNull(init);
        _initializers.Add(init);
    }

    public void UnregisterInitializer(SceneInitializerBase init) => _initializers.Remove(init);

    /// <summary>True for the game's own scenes (boot, intro, title, lobby, battle), which are entered through this
    /// manager; developer scenes and galleries are not.</summary>
    public static bool IsGameScene(string sceneName) =>
        sceneName is SceneNames.Boot or SceneNames.Intro or SceneNames.Title or SceneNames.Lobby or SceneNames.Battle;

    /// <summary>
    /// Loads the first scene of the process: one of the game's scenes through a direct switch, so its interface
    /// start-up and its initialisers run as after any switch; any other registered scene (developer scenes,
    /// galleries) by the scene loader alone, as its own builder expects. Main thread, before or between frames.
    /// </summary>
    public static void StartFirstScene(string sceneName)
    {
        if (!IsGameScene(sceneName) || Instance is not { } manager)
        {
            SceneManager.LoadScene(sceneName);
            return;
        }

        manager.LoadSceneAsync(sceneName, SceneLoadOption.Direct(null)).Forget();
    }

    /// <summary>Switches to <paramref name="sceneName"/> as <paramref name="option"/> says (none: through the "Loading"
    /// scene with the standard loading view).</summary>
    public Task LoadSceneAsync(string sceneName, SceneLoadOption? option)
    {
        option ??= SceneLoadOption.Loading(SceneNames.LoadingSceneScreen, null);
        return option.loadType == SceneLoadType.LoadingScene
            ? LoadSceneAsync(sceneName, option.loadingScreen, option.postInitializeTask)
            : LoadSceneWithoutLoadingSceneAsync(sceneName, option);
    }

    /// <summary>
    /// Switches to <paramref name="sceneName"/> through the "Loading" scene, showing the loading view
    /// <paramref name="loadingScreen"/> (empty: the screen stays covered). A failure is passed on to the caller after
    /// the screen was uncovered and the title was loaded again.
    /// </summary>
    public async Task LoadSceneAsync(string sceneName, string? loadingScreen, Func<Task>? postInitializeTask)
    {
        if (_isLoading)
        {
            return;
        }

        _isLoading = true;
        var withLoadingView = !string.IsNullOrEmpty(loadingScreen);
        Exception? failure = null;
        try
        {
            OnLoadStart?.Invoke();
            Report(0f);
            await FadeInAsync(LoadingFadeSeconds, null);
            if (withLoadingView && UIManager.HasInstance)
            {
                await UIManager.Instance!.ShowLoadingUIAsync(loadingScreen!);
            }

            StepBetweenDrawsWhileCovered();
            if (!withLoadingView)
            {
                HoldDrawsOnceCoverShown();
            }

            var loadingScene = await LoadAsync(LOADING_SCENE_KEY, LoadSceneMode.Single, true, null);
            if (withLoadingView)
            {
                await FadeOutAsync(LoadingFadeSeconds);
            }

            await GameTask.NextFrame();
            FreeUnreferenced();
            var scene = await LoadAsync(sceneName, LoadSceneMode.Additive, false, p => 0.2f + (0.5f * Math.Min(p, 1f)));
            scene.Activate();
            await StartSceneAsync();
            if (postInitializeTask != null)
            {
                await postInitializeTask();
            }

            Report(1f);
            if (withLoadingView)
            {
                await GameTask.Delay(LoadingHoldSeconds);
                await FadeInAsync(LoadingFadeSeconds, null);
                HideLoadingView();
            }
            else
            {
                await GameTask.NextFrame();
            }

            if (loadingScene.Scene.IsLoaded && AddressablesManager.Instance is { } assets)
            {
                var unload = assets.UnloadSceneAsync(loadingScene);
                if (unload.IsValid)
                {
                    await unload.Task;
                }
            }

            _stepBetweenDraws = false;
            EndCoveredHold();
            await FadeOutAsync(LoadingFadeSeconds);
            UndrawnArt.ReleaseWhenSettledAsync().Forget();
            OnLoadEnd?.Invoke();
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        finally
        {
            _initializers.Clear();
            _isLoading = false;
            _stepBetweenDraws = false;
            EndCoveredHold();
        }

        if (failure != null)
        {
            await RecoverAsync(sceneName, failure);
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    /// <summary>A direct switch (with a colour fade for <see cref="SceneLoadType.FadeOnly"/>); failures are logged, the
    /// screen is uncovered and the title is loaded again, and the awaiting caller sees a normal end.</summary>
    private async Task LoadSceneWithoutLoadingSceneAsync(string sceneName, SceneLoadOption option)
    {
        if (_isLoading)
        {
            return;
        }

        _isLoading = true;
        OnLoadStart?.Invoke();
        Report(0f);
        Exception? failure = null;
        try
        {
            if (option.loadType == SceneLoadType.FadeOnly)
            {
                await FadeInByOptionAsync(option);
            }

            await GameTask.NextFrame();
            FreeUnreferenced();
            var scene = await LoadAsync(sceneName, LoadSceneMode.Single, false, p => 0.1f + (0.6f * Math.Min(p, 1f)));
            scene.Activate();
            await StartSceneAsync();
            if (option.postInitializeTask != null)
            {
                await option.postInitializeTask();
            }

            Report(1f);
            await GameTask.NextFrame();
            if (option.loadType == SceneLoadType.FadeOnly)
            {
                await FadeOutByOptionAsync(option);
            }

            UndrawnArt.ReleaseWhenSettledAsync().Forget();
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        finally
        {
            _initializers.Clear();
            _isLoading = false;
            OnLoadEnd?.Invoke();
        }

        if (failure != null)
        {
            await RecoverAsync(sceneName, failure);
        }
    }

    /// <summary>After a failed switch: the error is logged, the loading view and the cover are taken away, and, unless
    /// the title itself failed, the title is loaded (through the game context's return to the title when the game is
    /// up, so the account and the runtime services are put back as for any return).</summary>
    private async Task RecoverAsync(string sceneName, Exception failure)
    {
        Log.Error("[CustomSceneManager] Load Failed: " + failure);
        HideLoadingView();
        if (UIManager.HasInstance && UIManager.Instance!.uiFader is { IsDestroyed: false } fader)
        {
            fader.HideImmediate();
        }

        if (sceneName == SceneNames.Title || !SceneManager.IsRegistered(SceneNames.Title))
        {
            return;
        }

        Log.Warn("[CustomSceneManager] Going back to the title after the failed switch to \"" + sceneName + "\".");
        try
        {
            if (ReturnToTitle != null)
            {
                await ReturnToTitle();
            }
            else
            {
                await LoadSceneAsync(SceneNames.Title, string.Empty, null);
            }
        }
        catch (Exception ex)
        {
            Log.Error("[CustomSceneManager] The title could not be loaded after a failed switch: " + ex.Message);
        }
    }

    /// <summary>The game's return to the title, used after a failed switch (set by the game context; none: a plain
    /// switch to the title).</summary>
    public static Func<Task>? ReturnToTitle { get; set; }

    /// <summary>Loads <paramref name="sceneName"/> through the asset manager, reporting the load's progress through
    /// <paramref name="band"/> once a frame until it is done; a load that fails throws.</summary>
    private static async Task<SceneInstance> LoadAsync(string sceneName, LoadSceneMode mode, bool activateOnLoad, Func<float, float>? band)
    {
        var assets = AddressablesManager.Instance ?? throw new InvalidOperationException("The asset manager is gone.");
        var handle = assets.LoadSceneAsync(sceneName, mode, activateOnLoad, LoadPriority);
        while (!handle.IsDone)
        {
            if (band != null)
            {
                Report(band(0f));
            }

            await GameTask.NextFrame();
        }

        if (handle.Status != AssetStatus.Succeeded || handle.Result is not SceneInstance scene)
        {
            throw new InvalidOperationException("The scene \"" + sceneName + "\" could not be loaded.", handle.OperationException);
        }

        if (band != null)
        {
            Report(band(1f));
        }

        return scene;
    }

    /// <summary>Builds the scene's interface (its UI start-up, when it has one), then awaits its initialisers in
    /// priority order, reporting 0.7 to 1 as they finish.</summary>
    private async Task StartSceneAsync()
    {
        if (UIManagerCreater.HasInstance && UIManagerCreater.Instance is { } creater)
        {
            await creater.StartInitAsync();
        }

        var ordered = _initializers.Where(i => i != null && !i.IsDestroyed).OrderBy(i => i.Priority).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            await ordered[i].OnInitializeAsync();
            Report(0.7f + (0.3f * Math.Min((i + 1) / (float)ordered.Count, 1f)));
        }
    }

    private void StepBetweenDrawsWhileCovered()
    {
        if (_stepBetweenDraws)
        {
            return;
        }

        _stepBetweenDraws = true;
        Application.StepBetweenDrawsWhile(_stepping ??= () => _stepBetweenDraws && !IsDestroyed);
    }

    /// <summary>Holds the window's drawing from the first frame drawn under the whole cover on (the fade-in is done),
    /// until <see cref="EndCoveredHold"/>.</summary>
    private void HoldDrawsOnceCoverShown()
    {
        EndCoveredHold();
        _holding ??= () => _holdCoveredDraws && !IsDestroyed;
        _coverDrawn = FrameLoop.AddDrawHandler(_onCoverDrawn ??= _ =>
        {
            if (_stepBetweenDraws && !_holdCoveredDraws && _coverDrawn != null && Fader is { IsVisible: true, fadeImage.Color.A: >= 1f })
            {
                _holdCoveredDraws = true;
                Application.HoldDrawsWhile(_holding, LongestCoveredHold);
            }
        });
    }

    private void EndCoveredHold()
    {
        _holdCoveredDraws = false;
        _coverDrawn?.Dispose();
        _coverDrawn = null;
    }

    private static void FreeUnreferenced()
    {
        // Assets are given back by their reference counts; what is left to reclaim is managed memory. The screen before
        // is gone and the next is not made yet: the heap is at its smallest, so it is compacted and what it no longer
        // needs goes back to the system, rather than staying committed for the next screen (about 17 MB after a
        // battle). It takes about 10 ms, behind the cover of the switch.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static void Report(float progress) => OnProgressChanged?.Invoke(progress);

    private static UIFader? Fader => UIManager.HasInstance && UIManager.Instance!.uiFader is { IsDestroyed: false } fader ? fader : null;

    private static Task FadeInAsync(float duration, Color? color) => Fader?.FadeIn(duration, color) ?? Task.CompletedTask;

    private static Task FadeOutAsync(float duration) => Fader?.FadeOut(duration) ?? Task.CompletedTask;

    private static async Task FadeInByOptionAsync(SceneLoadOption option)
    {
        if (Fader is not { } fader)
        {
            return;
        }

        if (option.fadeInDuration <= 0)
        {
            fader.ShowImmediate(option.fadeColor);
        }
        else
        {
            await fader.FadeIn(option.fadeInDuration, option.fadeColor);
        }
    }

    private static Task FadeOutByOptionAsync(SceneLoadOption option) => FadeOutAsync(option.fadeOutDuration);

    private static void HideLoadingView()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Instance!.HideLoadingUI();
        }
    }

    /// <summary>Forgets the listeners of the static events and the return hook (tests).</summary>
    internal static void ResetForTests()
    {
        OnProgressChanged = null;
        OnLoadStart = null;
        OnLoadEnd = null;
        ReturnToTitle = null;
    }
}
