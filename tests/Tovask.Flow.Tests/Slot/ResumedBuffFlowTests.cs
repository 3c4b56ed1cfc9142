/*
 * Plays a chapter battle to its first input wait, puts a debuff cast by the enemy on the player,
 * and exports the run to JSON in the same main-loop callback. The first stage's object is then
 * destroyed, and a second stage is initialised from a run parsed out of that text. The enemy's
 * uuid and the index of the locked reel, noted in the first battle, are what the restored one is
 * compared with.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine.Scene;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>A chapter run saved with a debuff the enemy cast on the player, resumed in a new battle scene.</summary>
[Collection("Global")]
public sealed class ResumedBuffFlowTests : IDisposable
{
    private const int ReelJamBuffId = 210502001;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-resumed-buff-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Single throws unless exactly one entry exists across the stacks, so a debuff lost or doubled
    /// by the restore fails here too.
    /// </summary>
    private static BuffUnit ReelJam(SlotBattleInfo run) =>
        run.Player!.BuffManager.FindBuffAttribute(BuffTypes.BrokenReel)!.mBuffStacks.Values.SelectMany(s => s.list.Values).Single();

    [Fact]
    public void A_resumed_run_binds_the_restored_debuff_to_the_restored_enemy_and_locks_its_reel_again_until_the_debuff_ends()
    {
        using var game = new LocalGame(_folder, fast: true);
        game.SignIn("player-resumed-buff");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var first = new ChapterAutoPlayer(game);
        // In fast mode auto battle presses the lever in the frame the input wait begins, so with
        // it on the wait below would have no frame to stop in.
        game.Repository.gameOptionInfo.isOnBattleAuto = false;
        var run = first.Run;
        first.Boot();
        Assert.True(first.PlayUntil(() => run.stageState == SlotBattleInfo.StageStateTypes.Battle && first.Stage.TurnEngine!.IsWaitingForInput, 600));

        string save = string.Empty;
        var lockedReel = -1;
        first.OnMain(() =>
        {
            var field = first.Stage.objectManager!;
            field.activeUnits[run.Player!].ApplyBuffById(ReelJamBuffId, field.activeUnits[run.Enemy!], 1);
            // FindIndex gives -1 when no reel is locked, so the check after the callback proves
            // that the debuff took hold.
            lockedReel = SlotMachineController.Instance!.reels.FindIndex(r => r.IsLocked);
            save = run.ExportJson().ToString();
        });
        Assert.NotEqual(-1, lockedReel);
        var enemyUuid = run.Enemy!.uuid;

        // A new battle scene and a run read back from the save, as after a restart.
        first.OnMain(() => GameObject.Destroy(first.Stage.GameObject));
        game.Host.Step(2);
        var second = new ChapterAutoPlayer(game);
        var restored = new SlotBattleInfo(JObject.Parse(save));
        // Parsing alone leaves the caster empty; the link to the enemy's object appears only once
        // InitStage has run, which the later Same check relies on.
        Assert.Null(ReelJam(restored).caster);
        game.Host.RunUntilComplete(game.Host.Start(() => second.Stage.InitStage(restored, default)), 600);

        var enemyObject = second.Stage.objectManager!.activeUnits[restored.Enemy!];
        Assert.Equal(enemyUuid, enemyObject.uuid);
        Assert.Same(enemyObject, ReelJam(restored).caster);
        var reels = SlotMachineController.Instance!.reels;
        // Compares every reel, not just the locked one: with three reels and lockedReel 1 the
        // expected list is false, true, false.
        Assert.Equal(Enumerable.Range(0, reels.Count).Select(i => i == lockedReel), reels.Select(r => r.IsLocked));

        second.OnMain(() => restored.Player!.BuffManager.RemoveBuff(TableBootstrap.Buff.Get(ReelJamBuffId)!));
        Assert.DoesNotContain(reels, r => r.IsLocked);
        restored.Dispose();
    }
}
