using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Screens;

namespace tovask.Tests.Flow.Battle;

/// <summary>
/// The kept flows of the revive by a rewarded advertisement (flows/battle-revive.script and its Korean twin), played
/// headless by the scripts the window plays: the hero falls, the advertisement is watched, the hero stands up with half
/// its HP and its HP bar, and the battle plays on to the hero's actions of the next turn.
/// </summary>
[Collection("Global")]
public sealed class BattleReviveFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-revive-script-" + Guid.NewGuid().ToString("N"));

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
    private static int SeedOf(string script)
    {
        var line = script.Split('\n').First(l => l.StartsWith("# seed:", StringComparison.Ordinal));
        return int.Parse(line["# seed:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData("battle-revive.script")]
    [InlineData("battle-revive-ko.script")]
    public void After_the_advertisement_the_hero_stands_up_and_acts_in_the_next_turn(string name)
    {
        var script = KeptFlows.Read(name);
        Assert.Contains("# scene: " + DemoBattleScene.Name, script, StringComparison.Ordinal);
        using var game = new LocalGame(_folder, seed: SeedOf(script));
        var lines = new List<string>();
        using var capture = Log.Capture(e => lines.Add(e.Text));
        KeptFlowRun.Load(game, DemoBattleScene.Name);
        Assert.True(game.Host.StepUntil(() => SlotMachineController.HasInstance && UIManager.HasInstance && StageManager.Instance?.SlotBattle?.Player?.Primary != null, 600));
        var run = StageManager.Instance!.SlotBattle!;
        var hero = (CharacterObject)run.Player!.Primary!;
        var offers = 0;
        UIManager.Instance!.popupManager.OnPopupOpened += p => offers += p.PopupType == UIPopupTypes.GiveupRevivePopup ? 1 : 0;
        int? revivedOnTurn = null;
        hero.OnRevive += _ => revivedOnTurn = run.CurrentTurn;
        var actedAfter = new List<int>();
        hero.BattleActionController!.waitlist!.OnUseBegin += _ =>
        {
            if (revivedOnTurn is { } turn && run.CurrentTurn > turn)
            {
                actedAfter.Add(run.CurrentTurn);
            }
        };

        KeptFlowRun.Play(game, name);

        Assert.Equal(1, offers);
        Assert.True(run.isRevivedByAd);
        Assert.NotNull(revivedOnTurn);
        Assert.NotEmpty(actedAfter);
        Assert.True(hero.IsLive);
        Assert.NotEqual(SlotBattleInfo.StageStateTypes.End, run.stageState);
        Assert.Contains(GameObject.FindObjectsOfType<CharacterHpUI>(), b => ReferenceEquals(b.BoundUnit, hero) && b.hpTransform!.ActiveInHierarchy);
        Assert.Contains("[Battle] Enemy turn skipped due to Player Revival.", lines);
    }
}
