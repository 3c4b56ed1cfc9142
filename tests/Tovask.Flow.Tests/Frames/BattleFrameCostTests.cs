using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Slot;

namespace tovask.Tests.Flow.Frames;

/// <summary>A chapter battle waiting for the player's spin costs nothing per frame: no allocation at all.</summary>
[Collection("Global")]
public sealed class BattleFrameCostTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-frames-" + Guid.NewGuid().ToString("N"));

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
    public void A_battle_waiting_for_the_players_spin_allocates_nothing_per_frame()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-frames");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        game.Repository.gameOptionInfo.isOnBattleAuto = false;
        player.Boot();
        var engine = player.Stage.TurnEngine!;
        Assert.True(player.PlayUntil(() => engine.IsWaitingForInput, 3000), "the battle never waited for the spin");

        // Warm-up: idle animations loop, and the runtime compiles the measuring loop.
        FrameAllocations.Over(game, 300);
        var bytes = FrameAllocations.Over(game, 1000);

        Assert.True(engine.IsWaitingForInput);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_battle_waiting_for_the_players_spin_on_its_battle_screen_allocates_nothing_per_frame()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-frames-screen");
        ChapterAutoPlayer.CompleteAutoBattleTutorial(game.Repository);
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        game.Repository.gameOptionInfo.isOnBattleAuto = false;
        StageManager? stage = null;
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UITemplates.Register();
            BattleScreenLook.Register();
            SymbolIconRegistry.RegisterDatabase();
            tovask.Engine.Scene.SceneManager.Register("FrameCostBattle", _ => BattleSceneBuilder.Build());
            tovask.Engine.Scene.SceneManager.LoadScene("FrameCostBattle");
            stage = StageManager.Instance;
            return Task.CompletedTask;
        }), 10);
        game.Host.RunUntilComplete(game.Host.Start(SODatabaseRegistry.InitializeAsync), 60);
        Assert.True(game.Host.StepUntil(() => BattleScreen.Current != null, 600), "the battle screen did not open");
        var popups = new List<UIPopup>();
        UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
        game.Host.RunUntilComplete(game.Host.Start(async () =>
        {
            await stage!.GetComponentInChildren<BattleBootstrap>()!.BattleStartAsync();
            stage.StageStart();
        }), 600);
        var engine = stage!.TurnEngine!;
        Assert.True(game.Host.StepUntil(() =>
        {
            foreach (var popup in popups.Where(p => p.PopupType == UIPopupTypes.BattleStart_Popup && p.IsVisible))
            {
                ((BattleStartData)popup.popupData!).OnComplete!();
                popup.ClosePopup();
            }

            return engine.IsWaitingForInput;
        }, 3000), "the battle never waited for the spin");

        // Warm-up: the reels spin, idle animations loop, the panels settle, and the runtime compiles the measuring loop.
        FrameAllocations.Over(game, 300);
        var bytes = FrameAllocations.Over(game, 1000);

        Assert.True(engine.IsWaitingForInput);
        Assert.True(BattleScreen.Current!.reelsView!.Machine!.reels.All(r => r.IsSpinCycleActive), "the reels were not spinning");
        Assert.Equal(0, bytes);
    }
}
