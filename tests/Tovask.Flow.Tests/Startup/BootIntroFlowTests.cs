/*
 * Drives the start-up scenes frame by frame on a headless host and checks which scene is reached,
 * what is logged and what is stored. Start builds the game and registers the scenes and looks, and
 * must run before LoadBoot or a direct load of the intro. The boot cases enter through the boot
 * scene, while the intro cases load the intro itself and end it in one of four ways. Log text
 * gathered in one list serves as evidence for steps that leave no other trace.
 */
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Engine.UI.Scripting;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Startup;

/// <summary>
/// The start of the game on the headless host: the boot makes the packaged content ready (with its error and retry
/// when it cannot), then opens the intro on the first start of the device and the title later; the intro ends by its
/// end, its skip button, the back key or a failure, each storing "FirstPlay" = 1 on disk before the title loads.
/// </summary>
[Collection("Global")]
public sealed class BootIntroFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-boot-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // The folder may not exist if a test failed before its game was created, and Delete would
        // then throw and hide the real failure.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData(null, SceneNames.Intro)]
    [InlineData(0, SceneNames.Intro)]
    [InlineData(1, SceneNames.Title)]
    public void The_boot_opens_the_intro_until_it_has_been_played_then_the_title(int? firstPlay, string expected)
    {
        using var game = Start();
        // Null leaves the key unset, as on a new device, which is a different case from a stored 0
        // though both lead to the intro.
        if (firstPlay is { } value)
        {
            KeyValueStore.SetInt(FirstInit.FIRST_PLAY_KEY, value);
        }

        LoadBoot(game);
        // Waits for either scene, so a wrong choice shows up in the next check as a name mismatch
        // instead of a timeout.
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveScene?.Name is SceneNames.Intro or SceneNames.Title, 600));
        Assert.Equal(expected, SceneManager.ActiveScene!.Name);
        Assert.Contains(_log, l => l.StartsWith("[Bootstrap] Packaged content ready.", StringComparison.Ordinal));
        Assert.True(AddressablesManager.Isinitialized);
    }

    [Fact]
    public void Packaged_content_that_cannot_be_made_ready_shows_the_error_with_a_retry_until_it_works()
    {
        using var game = Start();
        // Exactly two attempts fail: the first boot and the first retry. The second retry then
        // goes through and opens the intro, which gives two retry lines in the log.
        game.Server.Failures.FailNamed(FirstInit.PackagedContentFailureName, 2);
        LoadBoot(game);
        var view = GameObject.FindObjectOfType<BootScreenView>()!;
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            Assert.True(game.Host.StepUntil(() => view.IsShowingError, 300));
            Assert.Equal(SceneNames.Boot, SceneManager.ActiveScene!.Name);
            // The count must equal the attempt number, which proves that each retry ran the
            // initialisation again and that the error on screen is not left over from the previous
            // one.
            Assert.Equal(attempt, _log.Count(l => l.StartsWith("[Bootstrap] Managed Addressables initialization failed. Error:", StringComparison.Ordinal)));
            Assert.Equal(LocalizationManager.GetLocFormat("ui", BootScreenView.ErrorCodeKey, "PackagedContentInitializeFailed:developer failure"), view.errorCodeLabel!.Text);
            // A raw localisation key in the label would mean the text was not found; the equality
            // above could miss that, since both sides use the same lookup.
            Assert.DoesNotContain("Boot_", view.errorCodeLabel.Text, StringComparison.Ordinal);
            // Half a second at 60 frames a second in which nothing is pressed: the boot must stay
            // on the error and not move on by itself.
            game.Host.Step(30);
            Assert.Equal(SceneNames.Boot, SceneManager.ActiveScene!.Name);
            Click(game, "RetryButton");
        }

        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveScene?.Name == SceneNames.Intro, 600));
        Assert.Equal(2, _log.Count(l => l.StartsWith("[Bootstrap] Retrying", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The ways the intro can end; each must lead to the same stored key and the same next scene.
    /// </summary>
    public enum IntroEnd
    {
        PlayedToTheEnd,
        SkipButton,
        BackKey,
        StoryFails,
    }

    [Theory]
    [InlineData(IntroEnd.PlayedToTheEnd)]
    [InlineData(IntroEnd.SkipButton)]
    [InlineData(IntroEnd.BackKey)]
    [InlineData(IntroEnd.StoryFails)]
    public void Every_end_of_the_intro_stores_the_first_play_key_on_disk_and_opens_the_title(IntroEnd end)
    {
        using var game = Start();
        if (end == IntroEnd.StoryFails)
        {
            // Registers a look for the intro screen whose story player has no caption, so the
            // story finds a reference missing and fails. This has to be done before the scene is
            // loaded.
            var key = UIAssetKeys.Screen(UIScreenTypes.IntroScreen);
            AssetSystem.RegisterTemplate(key, () =>
            {
                var look = UIScreen_IntroScreen.Build();
                look.GetComponentInChildren<IntroStoryPlayer>(includeInactive: true)!.caption = null;
                return look;
            });
        }

        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            SceneManager.LoadScene(SceneNames.Intro);
            return Task.CompletedTask;
        }), 10);
        // A failing story may never be seen playing, so for that case the condition holds at once
        // and the wait is skipped.
        Assert.True(game.Host.StepUntil(() => GameObject.FindObjectOfType<IntroStoryPlayer>() is { State: IntroStoryPlayer.PlaybackState.Playing } || end == IntroEnd.StoryFails, 120));
        // The key must still be unset here, otherwise the check at the end would not prove that
        // ending the intro stored it.
        Assert.False(FirstInit.IsIntroPlayed());
        switch (end)
        {
            case IntroEnd.SkipButton:
                game.Host.Step(60);
                Click(game, "SkipButton");
                break;
            case IntroEnd.BackKey:
                game.Host.Step(60);
                game.Host.Input.TapKey(Key.Escape);
                break;
        }

        // A full play gets its whole length at 60 frames a second plus 300 spare frames. The other
        // endings get only 120, so an intro that ignored the button, the key or the failure would
        // time out.
        var frames = end == IntroEnd.PlayedToTheEnd ? (int)(IntroStoryPlayer.TotalSeconds * 60) + 300 : 120;
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveScene?.Name == SceneNames.Title, frames));
        if (end == IntroEnd.PlayedToTheEnd)
        {
            // The lower bound rules out an intro that reached the title by stopping early.
            Assert.True(game.Host.FramesRun >= IntroStoryPlayer.TotalSeconds * 60);
        }

        if (end == IntroEnd.StoryFails)
        {
            Assert.Contains("[IntroStoryPlayer] Missing story references.", _log);
        }

        Assert.True(FirstInit.IsIntroPlayed());
        Assert.False(KeyValueStore.Current.HasPendingChanges);
        // Reads the value through a second store opened on the file, because the running game's
        // store could answer from memory.
        using (var onDisk = SqliteKeyValueStore.Open(Path.Combine(_folder, HostOptions.StoreFileName)))
        {
            Assert.Equal(1, onDisk.GetInt(FirstInit.FIRST_PLAY_KEY));
        }

        // Gives the fade a second to finish; a fader still visible then would leave the title
        // covered.
        game.Host.Step(60);
        Assert.False(UIManager.Instance!.uiFader!.IsVisible);
    }

    /// <summary>A headless game on the data folder with the start-up's scenes and looks, and a stand-in title scene
    /// (the title screen is not part of these flows).</summary>
    private LocalGame Start()
    {
        var game = new LocalGame(_folder);
        // Captured before the start-up work, so messages from localisation and registration are in
        // the list too.
        Log.Capture(e => _log.Add(e.Text));
        game.Host.RunUntilComplete(game.Host.Start(async () =>
        {
            // Awaited before any scene loads, since the boot's error text is looked up through
            // localisation.
            await LocalizationManager.Instance!.InitLocalization();
            UITemplates.Register();
            StartupScenes.Register();
            if (!SceneManager.IsRegistered(SceneNames.Title))
            {
                SceneManager.Register(SceneNames.Title, _ => UIManagerCreater.AddToScene(UIScreenTypes.None));
            }
        }), 60);
        return game;
    }

    /// <summary>
    /// Loads the scene from within the host's loop and returns once the call is made; callers step
    /// the host themselves to let the boot proceed.
    /// </summary>
    private static void LoadBoot(LocalGame game) => game.Host.RunUntilComplete(game.Host.Start(() =>
    {
        SceneManager.LoadScene(SceneNames.Boot);
        return Task.CompletedTask;
    }), 10);

    /// <summary>Presses the button named <paramref name="name"/> as a player would, through an input script.</summary>
    private static void Click(LocalGame game, string name)
    {
        // A missing button fails here by itself, apart from a script that could not click it.
        Assert.NotNull(GameObject.Find(name)?.GetComponent<Button>());
        var runner = InputScriptRunner.Start("click " + name);
        Assert.True(game.Host.StepUntil(() => runner.IsFinished, 60));
        Assert.False(runner.Failed, runner.FailureMessage);
        // The override is static, so it is cleared once the script is done and does not stay in
        // force for later input.
        GameInput.Override = null;
    }
}
