using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Battle;

/// <summary>
/// The kept flows of the stage shop's advertisement reroll (flows/ad-overlay.script and its Korean twin), played
/// headless by the scripts the window plays: three rerolls paid with scrap; then the stand-in advertisement closed
/// early gives no reroll and its failure message, and the next one watched to its end gives the fourth reroll.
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

    [Theory]
    [InlineData("ad-overlay.script")]
    [InlineData("ad-overlay-ko.script")]
    public void An_advertisement_closed_early_gives_no_reroll_and_one_watched_to_its_end_gives_the_fourth(string name)
    {
        var script = KeptFlows.Read(name);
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
        var overlays = new List<StandInAdOverlay>();
        var rewarded = new HashSet<StandInAdOverlay>();
        var messages = new List<string>();
        UIManager.Instance!.popupManager.OnPopupOpened += p =>
        {
            if (p.PopupType == UIPopupTypes.OkPopup)
            {
                messages.Add(((YesNoPopupData)p.popupData!).description);
            }
        };
        var blocked = true;

        var runner = InputScriptRunner.Start(script);
        Assert.True(game.Host.StepUntil(() =>
        {
            if (StandInAdOverlay.Current is { } overlay)
            {
                if (!overlays.Contains(overlay))
                {
                    overlays.Add(overlay);
                }

                if (overlay.IsRewarded)
                {
                    rewarded.Add(overlay);
                }

                blocked &= UIManager.Instance!.blockerCounter.IsContain(StandInAdOverlay.BlockerKey);
            }

            return runner.IsFinished || runner.Failed;
        }, 60 * 120), "the script did not finish");

        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.Equal(2, overlays.Count);
        Assert.Equal(new[] { overlays[1] }, rewarded); // the first was closed early
        Assert.Equal(new[] { LocalizationManager.GetLoc("msg", "AD_Fail_4") }, messages);
        Assert.Null(StandInAdOverlay.Current);
        Assert.True(blocked); // the back key and the shop behind waited while each was open
        Assert.False(UIManager.Instance!.blockerCounter.IsEnable());
        Assert.Equal(4, game.Repository.stageInfo.BattleInfo!.Shop.RerollCount);
        Assert.Contains(lines, l => l.StartsWith("[ADXManager] Reward ad failed. Code:4, Error:ERROR_CODE_REWARD_NOT_EARNED", StringComparison.Ordinal));
    }
}
