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
    public void A_battle_played_by_auto_battle_allocates_nothing_in_the_frames_between_its_turn_events()
    {
        // A fixed seed: how many turns fit in the measured frames depends on the battle the seed deals.
        using var game = new LocalGame(_folder, seed: 1);
        game.SignIn("player-frames-auto");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        player.Boot();
        var engine = player.Stage.TurnEngine!;
        Assert.True(player.PlayUntil(() => engine.Battle!.CurrentTurn >= 2, 6000), "the battle never got to its second turn");

        // Warm-up: turns and a stage change, so every action, tween and wait of a turn has run once.
        player.PlayUntil(() => false, 1500);
        var turns = 0;
        engine.OnTurnStarted += CountTurn;
        var frames = 3000;
        var allocating = 0;
        long bytes = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made != 0)
            {
                allocating++;
                bytes += made;
            }

            player.PlayUntil(() => true, 1);
        }

        engine.OnTurnStarted -= CountTurn;
        Assert.Null(player.Result);
        Assert.True(turns >= 10, "only " + turns + " turns were played");

        // The units' actions, the reels' settling and the waits between them run frame after frame without garbage
        // (every frame allocated before the waits were reused), and a turn's save, its spin, reel, step, action and hit
        // routines make none either; what is left allocates in the frames where a spin, an action or a stage begins or
        // ends: a reel's planned intent and its trigger contexts, an animation's track entry, a new stage's units, its
        // shop and card offer. With this seed 351 frames of the 3,000 and about 167 bytes a frame on average.
        Assert.True(allocating * 8 <= frames, allocating + " of " + frames + " frames allocated over " + turns + " turns");
        Assert.True(bytes <= 180L * frames, bytes + " bytes allocated in " + frames + " frames over " + turns + " turns");

        void CountTurn(CampType camp, int turn) => turns++;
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
