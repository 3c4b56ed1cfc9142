using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Battle;

/// <summary>
/// The kept flows of the stage shop's advertisement reroll (flows/ad-overlay.script and its Korean twin), played
/// headless by the scripts the window plays: three rerolls paid with scrap, then the stand-in advertisement's overlay
/// runs its countdown, earns the reward, closes by itself, and the fourth reroll happens.
/// </summary>
[Collection("Global")]
public sealed class AdOverlayFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-ad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static string Script(string name)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Tovask.sln")))
        {
            folder = folder.Parent;
        }

        return File.ReadAllText(Path.Combine(folder!.FullName, "flows", name));
    }

    [Theory]
    [InlineData("ad-overlay.script")]
    [InlineData("ad-overlay-ko.script")]
    public void The_fourth_reroll_plays_the_advertisement_to_its_reward_and_rerolls(string name)
    {
        var script = Script(name);
        Assert.Contains("# scene: " + StageShopDemoScene.Name, script, StringComparison.Ordinal);
        using var game = new LocalGame(_folder);
        var lines = new List<string>();
        using var capture = Log.Capture(e => lines.Add(e.Text));
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UITemplates.Register();
            StageShopDemoScene.Register();
            SceneManager.LoadScene(StageShopDemoScene.Name);
            return Task.CompletedTask;
        }), 10);
        Assert.True(game.Host.StepUntil(() => UIManager.HasInstance && game.Repository.stageInfo.BattleInfo is { stageState: SlotBattleInfo.StageStateTypes.Shop }, 1200));
        var overlays = new HashSet<StandInAdOverlay>();
        var rewarded = false;
        var blocked = true;

        var runner = InputScriptRunner.Start(script);
        Assert.True(game.Host.StepUntil(() =>
        {
            if (StandInAdOverlay.Current is { } overlay)
            {
                overlays.Add(overlay);
                rewarded |= overlay.IsRewarded;
                blocked &= UIManager.Instance!.blockerCounter.IsContain(StandInAdOverlay.BlockerKey);
            }

            return runner.IsFinished || runner.Failed;
        }, 60 * 120), "the script did not finish");

        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.Single(overlays);
        Assert.True(rewarded);
        Assert.Null(StandInAdOverlay.Current);
        Assert.True(blocked); // the back key and the shop behind waited while it was open
        Assert.False(UIManager.Instance!.blockerCounter.IsEnable());
        Assert.Equal(4, game.Repository.stageInfo.BattleInfo!.Shop.RerollCount);
        Assert.DoesNotContain(lines, l => l.StartsWith("[ADXManager] Reward ad failed", StringComparison.Ordinal));
    }
}
