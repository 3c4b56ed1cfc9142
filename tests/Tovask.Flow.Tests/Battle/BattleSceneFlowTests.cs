using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Slot;

namespace tovask.Tests.Flow.Battle;

/// <summary>The real battle scene: loaded by the scene manager, its initializer starts the account's current run on the
/// battle screen.</summary>
[Collection("Global")]
public sealed class BattleSceneFlowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-flow-battle-scene-" + Guid.NewGuid().ToString("N"));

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

    [Fact]
    public void Loading_the_battle_scene_starts_the_current_run_on_the_battle_screen()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-battle-scene");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var run = game.Repository.stageInfo.BattleInfo!;
        var load = game.Host.Start(async () =>
        {
            UITemplates.Register();
            StartupScenes.Register();
            tovask.BattleScene.Register();
            await CustomSceneManager.Instance!.LoadSceneAsync(tovask.BattleScene.Name, (SceneLoadOption?)null);
        });
        game.Host.RunUntilComplete(load, 1200);

        var stage = StageManager.Instance!;
        Assert.Same(run, stage.SlotBattle);
        Assert.NotNull(BattleScreen.Current);
        Assert.NotNull(stage.GameObject.GetComponent<BattleInitializer>());

        // The start popup has no look in this test, so the scene's stand-in starts the stage battle.
        Assert.True(game.Host.StepUntil(() => run.stageState == SlotBattleInfo.StageStateTypes.Battle, 600));
        Assert.Null(BattleInitializer.CharacterIllustKey(new SlotBattleInfo()));
    }
}
