using tovask.Engine.Hosting;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Title;

namespace tovask.Tests.Flow.Startup;

/// <summary>
/// The kept language flows (flows/language-1-choose, language-2-restart and their Korean pair) played headless on one
/// data folder each: a language chosen in the title's settings is in the device's options, and the next start of the
/// game opens in it although the device's language is still the other one.
/// </summary>
[Collection("Global")]
public sealed class LanguageKeptFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-language-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData("language", "en", "ko")]
    [InlineData("language-ko", "ko", "en")]
    public void The_language_chosen_in_the_settings_is_the_one_the_next_start_opens_in(string flow, string device, string chosen)
    {
        using (var first = new TitleGame(_folder))
        {
            LocalizationManager.SystemLanguageProvider = () => device;
            Play(first, flow + "-1-choose.script");
            Assert.Equal(chosen, LocalizationManager.GetCurrentLanguageCode());
            Assert.Equal(chosen, first.Game.Repository.gameOptionInfo.language);
        }

        Assert.Equal(chosen, LanguageOfTheNextStart(device));

        using var again = new TitleGame(_folder);
        LocalizationManager.SystemLanguageProvider = () => device;
        Play(again, flow + "-2-restart.script");
        Assert.Equal(GameContext.BattleSceneName, again.ActiveScene);
        Assert.Equal(chosen, LocalizationManager.GetCurrentLanguageCode());
    }

    [Fact]
    public void Without_a_choice_the_device_language_decides_each_start()
    {
        Assert.Equal("ko", LanguageOfTheNextStart("ko"));
        Assert.Equal("en", LanguageOfTheNextStart("en"));
    }

    /// <summary>Starts the game's presentation on the data folder as the executable does before its first scene, with
    /// the device in <paramref name="device"/>, and answers the language the manager opens in.</summary>
    private string LanguageOfTheNextStart(string device)
    {
        LocalGame.ResetStatics();
        try
        {
            using var host = new HeadlessHost(new HostOptions { WriteLogFile = false, DataPath = _folder });
            LocalizationManager.SystemLanguageProvider = () => device;
            PresentationStartup.Start();
            Assert.True(host.StepUntil(() => LocalizationManager.Instance is { IsInitialized: true }, 600), "the texts were not read");
            return LocalizationManager.GetCurrentLanguageCode();
        }
        finally
        {
            LocalGame.ResetStatics();
        }
    }

    /// <summary>Starts the game's own start (the boot scene) and plays the kept script to its end.</summary>
    private static void Play(TitleGame game, string script)
    {
        var host = game.Game.Host;
        InputScriptRunner? runner = null;
        host.RunUntilComplete(host.Start(() =>
        {
            SceneManager.LoadScene(SceneNames.Boot);
            runner = InputScriptRunner.Start(KeptFlows.Read(script));
            return Task.CompletedTask;
        }), 10);
        Assert.True(host.StepUntil(() => runner!.IsFinished, 20_000), script + " did not finish.");
        Assert.False(runner!.Failed, runner.FailureMessage);
        GameInput.Override = null;
    }
}
