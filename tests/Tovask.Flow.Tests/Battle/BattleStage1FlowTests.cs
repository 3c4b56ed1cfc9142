using tovask.Engine;
using tovask.Engine.Events;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Battle;

/// <summary>
/// The kept flow of chapter 1's first stage (flows/battle-stage1.script), played headless by the same script the window
/// plays: the player stops the reels by the battle screen's fire button, auto battle off, until the stage is cleared and
/// the perk cards are offered.
/// </summary>
[Collection("Global")]
public sealed class BattleStage1FlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-stage1-" + Guid.NewGuid().ToString("N"));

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

    /// <summary>The seed the script names in its header, as the window's run takes it.</summary>
    private static int Seed(string script)
    {
        foreach (var line in script.Split('\n'))
        {
            if (line.StartsWith("# seed:", StringComparison.Ordinal))
            {
                return int.Parse(line["# seed:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    [Fact]
    public void Chapter_1_s_first_stage_is_played_by_hand_on_the_battle_screen_to_its_clear()
    {
        var script = KeptFlows.Read("battle-stage1.script");
        Assert.Contains("# scene: " + DemoBattleScene.Name, script, StringComparison.Ordinal);
        using var game = new LocalGame(_folder, seed: Seed(script));
        var lines = new List<string>();
        using var capture = Log.Capture(e => lines.Add(e.Text));
        var presses = 0;
        var cardsOffered = 0;
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UITemplates.Register();
            BattlePopupLooks.RegisterAll();
            DemoBattleScene.Register();
            SceneManager.LoadScene(DemoBattleScene.Name);
            return Task.CompletedTask;
        }), 10);
        Assert.True(game.Host.StepUntil(() => SlotMachineController.HasInstance && UIManager.HasInstance, 600));
        SlotMachineController.Instance!.OnFirePressed += () => presses++;
        UIManager.Instance!.popupManager.OnPopupOpened += p => cardsOffered += p.PopupType == UIPopupTypes.BattleCardPopup ? 1 : 0;

        // The battle's numbers are asked for on the event bus and shown by the battle screen's spawners, the one way a
        // floating text appears: every floating text on screen is one of a spawner's pooled texts.
        var asked = new List<string>();
        using var listen = EventBus.Subscribe<ZMFloatingTextSpawnEvent>(e => asked.Add(e.value));
        var shownBySpawner = 0;
        var shownElsewhere = 0;
        var runner = InputScriptRunner.Start(script);
        Assert.True(game.Host.StepUntil(() =>
        {
            var spawners = GameObject.FindObjectsOfType<ZMFloatingTextSpawnerBase>();
            foreach (var text in GameObject.FindObjectsOfType<ZMFloatingTextBase>())
            {
                if (text.GameObject.ActiveInHierarchy)
                {
                    _ = spawners.Any(s => s.Pooled.Contains(text)) ? shownBySpawner++ : shownElsewhere++;
                }
            }

            return runner.IsFinished || runner.Failed;
        }, 60 * 120), "the script did not finish");
        Assert.Contains(asked, v => v.Length > 0 && v.All(char.IsAsciiDigit));
        Assert.True(shownBySpawner > 0);
        Assert.Equal(0, shownElsewhere);

        Assert.False(runner.Failed, runner.FailureMessage);
        Assert.False(game.Repository.gameOptionInfo.isOnBattleAuto);
        Assert.Contains("[StageManager] Stage 301001001 cleared on turn 2.", lines);
        Assert.Equal(SlotBattleInfo.StageStateTypes.PostBattleChoice, game.Repository.stageInfo.BattleInfo!.stageState);
        Assert.Equal(1, cardsOffered);
        Assert.Equal(2, presses); // one stop a turn, by the script's presses of the screen's fire button
    }
}
