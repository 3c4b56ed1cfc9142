using System.Globalization;
using tovask.Backend.Functions;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Scene;
using tovask.Engine.Storage;

namespace tovask;

/// <summary>
/// The boot scene's start-up: makes the content packaged with the game ready, then loads the intro on the first
/// start of the device and the title on every later one. When the content cannot be made ready the boot screen says
/// so in the player's language with the error and a retry, instead of waiting in silence. Runs once when the scene
/// starts, cancelled with the component; main thread.
/// </summary>
public sealed class FirstInit : Behaviour
{
    /// <summary>Device-wide key of the intro having been played (an int above 0).</summary>
    public const string FIRST_PLAY_KEY = "FirstPlay";

    /// <summary>The developer failure (TOVASK_DEV_FAILURES) that fails the packaged-content step.</summary>
    public const string PackagedContentFailureName = "packaged-content";

    /// <summary>The boot screen whose status, error and retry this start-up drives; none runs without a screen.</summary>
    public BootScreenView? view;

    /// <summary>The packaged-content step (tests put a scripted one in its place).</summary>
    internal static Func<string, CancellationToken, Task<ManagedAddressableBootstrapResult>> PackagedContentStep { get; set; } = DefaultPackagedContentStep;

    /// <summary>True when the intro has been played on this device ("FirstPlay" above 0; absent counts as 0).</summary>
    public static bool IsIntroPlayed() => KeyValueStore.GetInt(FIRST_PLAY_KEY, 0) > 0;

    /// <summary>Marks the intro as played and writes the store to disk at once.</summary>
    public static void SetIntroPlayed()
    {
        KeyValueStore.SetInt(FIRST_PLAY_KEY, 1);
        KeyValueStore.Save();
    }

    /// <summary>The scene the boot loads: the intro until it has been played, then the title.</summary>
    public static string FirstSceneName() => IsIntroPlayed() ? SceneNames.Title : SceneNames.Intro;

    protected override void Start()
    {
        // The title's music is synthesized on a worker while the boot runs; the title takes it when it starts playing.
        if (Audio.AudioManager.HasInstance)
        {
            Audio.AudioManager.Instance?.PrepareMusic(SoundType.titleBGM);
        }

        // The start-up's steps each wait for a later game step: those run between the drawn frames while it works
        // (not while an error waits on the player), until the boot scene is gone.
        StepWhileWorking();

        // When the packaged content is ready at once, the next scene's screen is the first one drawn: the boot screen
        // shows only when the start-up takes longer (or fails).
        _holdingDraws = true;
        Application.HoldDrawsWhile(() => _holdingDraws, BootScreenDelay);
        RunAsync(DestroyCancellationToken).Forget();
    }

    /// <summary>How long a quick start-up leaves the boot screen undrawn.</summary>
    public static readonly TimeSpan BootScreenDelay = TimeSpan.FromSeconds(0.5);

    private bool _working;
    private bool _holdingDraws;
    private bool _handingOver;

    private void StepWhileWorking()
    {
        _working = true;
        Application.StepBetweenDrawsWhile(() => _working && !GameObject.IsDestroyed);
    }

    /// <summary>Game steps after the next scene's load that still run between drawn frames, for its screen to start.</summary>
    internal const int HandOverSteps = 8;

    private void StepWhileHandingOver(AssetHandle handle)
    {
        _handingOver = true;
        var after = 0;
        Application.StepBetweenDrawsWhile(() =>
        {
            var more = !handle.IsDone || after++ < HandOverSteps;
            _holdingDraws &= more;
            return more;
        });
    }

    private async Task RunAsync(CancellationToken token)
    {
        try
        {
            GrivelQuentersManagedAddressables.ResetForStartup();
            var key = ManagedAddressablesBootstrap.BuildStartupCacheContextKey(GetClientAssetConfigAPI.GetDevicePlatform(), Application.Version);
            while (true)
            {
                view?.ShowPreparing();
                var result = await PackagedContentStep(key, token);
                GrivelQuentersManagedAddressables.RegisterStartupResult(result);
                if (result.success)
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "[Bootstrap] Packaged content ready. Seed:{0}, Existing:{1}, Recovered:{2}",
                        result.usedSeed, result.usedExistingContent, result.recoveredIncompatibleContent));
                    break;
                }

                Log.Error("[Bootstrap] Managed Addressables initialization failed. Error:" + result.errorCode);
                if (view == null)
                {
                    return;
                }

                _working = false;
                _holdingDraws = false;
                await view.ShowErrorAndWaitForRetryAsync(result.errorCode, token);
                Log.Info("[Bootstrap] Retrying the packaged content.");
                StepWhileWorking();
            }

            AddressablesManager.Isinitialized = true;
            view?.ShowReady();
            var scene = FirstSceneName();
            var handle = (AddressablesManager.Instance ?? throw new InvalidOperationException("The asset manager is gone.")).LoadSceneAsync(scene, LoadSceneMode.Single, true, 100);

            // The next scene's own start-up takes the steps between drawn frames from here (the title's does once its
            // screen started): its load and first steps still run between the drawn frames, so the hand-over waits for
            // no drawn frame of the boot screen.
            _working = false;
            StepWhileHandingOver(handle);
            await handle.Task.WaitAsync(token);
            if (handle.Status != AssetStatus.Succeeded)
            {
                throw new InvalidOperationException("The scene \"" + scene + "\" could not be loaded.", handle.OperationException);
            }
        }
        catch (OperationCanceledException)
        {
            // The boot scene went away during the start-up.
        }
        catch (Exception ex)
        {
            Log.Error("[Bootstrap] Startup failed: " + ex);
        }
        finally
        {
            _working = false;
            _holdingDraws &= _handingOver;
        }
    }

    private static async Task<ManagedAddressableBootstrapResult> DefaultPackagedContentStep(string key, CancellationToken token)
    {
        if (LocalFunctionServer.Enabled && LocalFunctionServer.HasInstance && LocalFunctionServer.Instance.Failures.TakeNamedFailure(PackagedContentFailureName))
        {
            return new ManagedAddressableBootstrapResult { success = false, errorCode = "PackagedContentInitializeFailed:developer failure" };
        }

        return await ManagedAddressablesBootstrap.InitializeRequiredPackagedContentAsync(key, null, token);
    }

    /// <summary>Puts the real packaged-content step back (tests).</summary>
    internal static void ResetForTests() => PackagedContentStep = DefaultPackagedContentStep;
}
