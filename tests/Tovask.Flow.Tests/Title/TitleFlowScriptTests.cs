using tovask.Engine;
using tovask.Engine.Input;
using tovask.Engine.Scene;
using tovask.Engine.Storage;
using tovask.Engine.UI.Scripting;

namespace tovask.Tests.Flow.Title;

/// <summary>
/// The kept window flows of the first start, played headless on one data folder the way CI plays them in the window:
/// the boot and the skipped intro (when that flow is kept), then the title with a guest sign-in into the first battle,
/// then a later start that goes from the title back into that battle without the intro and without a new battle start.
/// </summary>
[Collection("Global")]
public sealed class TitleFlowScriptTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-firststart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void The_first_start_flows_reach_the_first_battle_and_a_later_start_returns_to_it()
    {
        var flows = KeptFlows.Folder;
        var boot = Path.Combine(flows, "01-boot-intro.script");
        if (File.Exists(boot))
        {
            using var first = new TitleGame(_folder);
            Play(first, boot);
            Assert.Equal(1, KeyValueStore.GetInt(FirstInit.FIRST_PLAY_KEY, 0));
        }
        else
        {
            using var first = new TitleGame(_folder);
            KeyValueStore.SetInt(FirstInit.FIRST_PLAY_KEY, 1);
            KeyValueStore.Save();
        }

        using (var title = new TitleGame(_folder))
        {
            Play(title, Path.Combine(flows, "02-title-first-start.script"));
            Assert.Equal(GameContext.BattleSceneName, title.ActiveScene);
            Assert.Contains(ChapterStartAPI.CallableName, title.Calls);
            Assert.DoesNotContain(title.Scenes, s => s == SceneNames.Intro);

            // The sign-in answered before the environment was bound stores no account under an empty one.
            var server = title.Game.Server;
            Assert.True(server.Store.Exists(server.Environment, server.UserId));
            Assert.False(server.Store.Exists(string.Empty, server.UserId));
        }

        using (var again = new TitleGame(_folder))
        {
            Play(again, Path.Combine(flows, "03-title-second-start.script"));
            Assert.Equal(GameContext.BattleSceneName, again.ActiveScene);
            Assert.DoesNotContain(ChapterStartAPI.CallableName, again.Calls);
            Assert.DoesNotContain(again.Scenes, s => s == SceneNames.Intro);
        }
    }

    /// <summary>Starts the game's own start (the boot scene) and plays the script to its end.</summary>
    private static void Play(TitleGame game, string script)
    {
        var host = game.Game.Host;
        InputScriptRunner? runner = null;
        host.RunUntilComplete(host.Start(() =>
        {
            SceneManager.LoadScene(SceneNames.Boot);
            runner = InputScriptRunner.Start(File.ReadAllText(script));
            return Task.CompletedTask;
        }), 10);
        Assert.True(host.StepUntil(() => runner!.IsFinished, 20_000), Path.GetFileName(script) + " did not finish.");
        Assert.False(runner!.Failed, runner.FailureMessage);
        GameInput.Override = null;
    }
}
