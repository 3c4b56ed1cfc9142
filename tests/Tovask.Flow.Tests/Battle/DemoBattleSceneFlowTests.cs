/*
 * Loads the demo battle scene on a local game twice, once as it is and once with the chapter start
 * call set to fail. Normally the run starts on the demo account, the start popup opens and the
 * stage battle appears on the battle screen. On failure the stage manager holds no battle and a
 * start error is logged. The failure and the log capture are set up before the scene loads,
 * because loading is what begins the start.
 */
using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Battle;

/// <summary>The developers' battle scene brings the game up by itself and plays a run of the selected chapter on the battle
/// screen.</summary>
[Collection("Global")]
public sealed class DemoBattleSceneFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so its existence is checked first.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_demo_scene_starts_a_run_on_the_demo_account_or_stays_without_a_battle_when_the_start_fails(bool startFails)
    {
        using var game = new LocalGame(_folder);
        if (startFails)
        {
            game.Server.Failures.FailFunction(ChapterStartAPI.CallableName, "INTERNAL");
        }

        var warnings = new List<string>();
        using var capture = Log.Capture(e => warnings.Add(e.Text));
        var popups = new List<UIPopup>();
        StageManager? stage = null;
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UITemplates.Register();
            DemoBattleScene.Register();
            SceneManager.LoadScene(DemoBattleScene.Name);
            UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
            stage = StageManager.Instance;
            return Task.CompletedTask;
        }), 10);

        // StepUntil gives false when 600 frames pass without the popup, which is the expected
        // outcome of the failing case.
        var started = game.Host.StepUntil(() => popups.Any(p => p.PopupType == UIPopupTypes.BattleStart_Popup), 600);

        Assert.Equal(DemoBattleBootstrap.DemoUserId, game.Server.UserId);
        Assert.Equal(!startFails, started);
        if (startFails)
        {
            Assert.Null(stage!.SlotBattle);
            Assert.Contains(warnings, w => w.StartsWith("[GameStart] BattleStart  err:", StringComparison.Ordinal));
            return;
        }

        Assert.Same(game.Repository.stageInfo.BattleInfo, stage!.SlotBattle);
        Assert.NotNull(stage.SlotBattle!.Player);

        // The start popup has no look yet, so the scene's stand-in answered it and the stage battle began, shown on the
        // battle screen.
        Assert.True(game.Host.StepUntil(() => stage.SlotBattle.stageState == SlotBattleInfo.StageStateTypes.Battle, 600));
        // The captured log lines become the failure message if the screen does not appear.
        Assert.True(game.Host.StepUntil(() => BattleScreen.Current != null, 600), string.Join("\n", warnings));
    }
}
