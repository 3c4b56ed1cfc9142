using tovask.Engine;
using tovask.Engine.Scene;
using tovask.Engine.UI;
using tovask.Engine.UI.Widgets;
using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Slot;

namespace tovask.Tests.Flow.Frames;

/// <summary>A chapter battle waiting for the player's spin costs nothing per frame: no allocation at all; played by auto
/// battle, its turns allocate next to nothing and its stage changes a bounded amount; its kept popups are shown from
/// their copies.</summary>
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
    public void A_battle_played_by_auto_battle_allocates_next_to_nothing_in_its_turns_and_bounded_bytes_at_its_stage_changes()
    {
        // A fixed seed: how many turns and stage changes fit in the measured frames depends on the battle the seed deals.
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
        const int frames = 3000;
        var made = new long[frames];
        var turnOf = new int[frames];
        var stageTurns = new HashSet<int>();
        for (var i = 0; i < frames; i++)
        {
            var running = engine.IsLoopRunning;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            made[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            turnOf[i] = turns;
            if (!running || !engine.IsLoopRunning)
            {
                // Between two stages the loop stands: the turn it stopped in ends a stage, the next one begins the next.
                stageTurns.Add(turns);
                stageTurns.Add(turns + 1);
            }

            player.PlayUntil(() => true, 1);
        }

        engine.OnTurnStarted -= CountTurn;
        Assert.Null(player.Result);
        Assert.True(turns >= 10, "only " + turns + " turns were played");
        Assert.True(stageTurns.Count >= 2, "no stage changed in the measured frames");

        int turnFrames = 0, turnAllocating = 0, stageAllocating = 0;
        long turnBytes = 0, stageBytes = 0, mostInAFrame = 0;
        for (var i = 0; i < frames; i++)
        {
            var stage = stageTurns.Contains(turnOf[i]);
            turnFrames += stage ? 0 : 1;
            if (made[i] != 0)
            {
                (stage ? ref stageAllocating : ref turnAllocating)++;
                (stage ? ref stageBytes : ref turnBytes) += made[i];
                mostInAFrame = Math.Max(mostInAFrame, made[i]);
            }
        }

        // A turn's spin, reel stops, enemy plan, card triggers, tints, trigger contexts, queued actions, effects,
        // animation entries and events, waits, culled pool objects, stat tables, buff ends and save allocate nothing once
        // the stage's first turns have grown the kept objects (an effect type's first play takes the handle the battle's
        // set-up made, a new buff writes its kept save text when it is made, the stat tables start at the size a battle
        // reaches, a buff leaving the trigger it is called from writes the copy into a spare made with the trigger, the
        // buff sync's key comparers are made at the set-up): with this seed none of the 1,851 frames of turns in play
        // allocates, run alone. One frame may, up to 8 kB: after the full collection a culled pool asks for, the shared
        // array pool lets its arrays go, and a library call renting from it makes one anew. Before, 1 of them did in the
        // whole suite, 56 bytes (the buff leaving its trigger; run alone, that frame also set up a table of the first
        // turn-end sync of a buff, 144 bytes), before that 4 (6 to 7 alone), and before that 16, 11.5 kB.
        var turnReport = turnAllocating + " of " + turnFrames + " frames of turns in play allocated " + turnBytes + " bytes, " + BuildKind.Name;
        var stageReport = stageAllocating + " frames of the last and first turns of a stage and the change between allocated " + stageBytes + " bytes, " + BuildKind.Name;
        if (!BuildKind.Optimized)
        {
            // Without optimizations every async method's state machine is a class, made at each call: a frame that starts
            // or steps the battle's routines allocates them. With this seed 136 of the 1,851 frames of turns allocate,
            // 52.8 kB, and 93 of the 1,149 of stage changes, 34 kB, at most 1,504 bytes in one frame. What holds is that
            // most frames start none and that no frame makes more than a few dozen state machines: a fault that
            // allocates in every frame, or a large block, still fails.
            var debugReport = turnReport + "; " + stageReport + "; at most " + mostInAFrame + " bytes in a frame";
            Assert.True(turnAllocating * 4 <= turnFrames, debugReport);
            Assert.True(stageAllocating * 4 <= frames - turnFrames, debugReport);
            Assert.True(mostInAFrame <= 8_192, debugReport);
            return;
        }

        Assert.True(turnAllocating <= 2, turnReport);
        Assert.True(turnBytes <= 12_000, turnReport);

        // A stage change (its last hit, its clear and shop, the next stage's units, card offer and first turn) renews the
        // enemy of two stages before in place (its buff manager, stats and view, with a uuid the battle's set-up made),
        // reuses the last offer's unbought shop items, keeps its deck symbols, skill actions, trigger links and
        // listeners, stops the turn loop through pooled routines throwing nothing and keeps the reel-stop intents that
        // stop dropped, takes the next enemy's unit object, model (with its anchors) and skill actions from what the
        // battle's set-up made ahead, opens its start, perk-card and shop popups again from the closed ones kept (their
        // requests and close waits kept too) with the card offer in kept lists, finds room for the next enemy's start
        // status and its saved text, the transform check's item views and the cards' modifier keys made at the set-up,
        // starts the next loop and its first spin on cancellations the set-up made, plays its first attack on an
        // animation entry the set-up made, waits on the waits its stop cancelled, runs the card routines on boxes the
        // set-up made, skips the clear banner's routine without a screen and goes on from the card choice where it
        // ends, and allocates nothing: with this seed two of them, no frame. Before, 5 frames and 4.3 kB (the first
        // suspension of each pooled card routine, once a process; the banner's and the choice's ends), 13 frames and
        // 9.8 kB (the transform check's first item views, the next enemy's start status, the loop's and the spin's
        // linked cancellations and their first registrations, the first attack's entry, a wait), 14 frames and 10.7 kB
        // (a uuid, the stop's and the clear's tasks), 21 frames and 30 to 37 kB (the next enemy's model built then, the
        // popups built anew), 34 frames and 114.6 kB before that, and 400 kB.
        Assert.True(stageAllocating <= 1, stageReport);
        Assert.True(stageBytes <= 1_024, stageReport);

        void CountTurn(CampType camp, int turn) => turns++;
    }

    [Fact]
    public void A_battle_waiting_for_the_players_spin_on_its_battle_screen_allocates_nothing_per_frame()
    {
        using var game = new LocalGame(_folder);
        var engine = OnBattleScreen(game);

        // Warm-up: the reels spin, idle animations loop, the panels settle, and the runtime compiles the measuring loop.
        FrameAllocations.Over(game, 300);
        var bytes = FrameAllocations.Over(game, 1000);

        Assert.True(engine.IsWaitingForInput);
        Assert.True(BattleScreen.Current!.reelsView!.Machine!.reels.All(r => r.IsSpinCycleActive), "the reels were not spinning");
        Assert.Equal(0, bytes);
    }

    /// <summary>The battle's kept popups standing open over its battle screen, on a device that keeps layers as the
    /// window's does: every frame but a few comes from a copy (the kept frame's, or the panel's own while the battle
    /// behind it moves), no frame allocates, and a text that changes in the panel shows in the next frame.</summary>
    [Theory]
    [InlineData(UIPopupTypes.PausePopup, "PausePopup", "Options/MusicRow/Caption")]
    public void A_battle_popup_standing_open_draws_its_panel_from_its_copy_allocating_nothing_until_a_text_in_it_changes(UIPopupTypes type, string popup, string text)
    {
        using var game = new LocalGame(_folder);
        OnBattleScreen(game);
        BattlePopupLooks.RegisterAll();
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            UIManager.Instance!.SpawnUIPopup(type);
            return Task.CompletedTask;
        }), 10);
        var device = new RecordingGraphics { Listing = false };
        long Over(int frames) => FrameAllocations.Over(game, frames, device);

        // Warm-up: the opening motion ends, looping motion runs, the runtime compiles the loop and the kept frame's
        // lists grow to the frame's calls.
        Over(900);
        var panel = GameObject.Find(popup + "/Panel")!;
        var layer = panel.GetComponent<CachedLayer>()!;
        long FromCopy() => layer.FramesFromCopy + CachedFrame.FramesFromCopy;
        var copies = FromCopy();
        var renders = layer.Renders;
        Assert.Equal(0, Over(600));
        Assert.InRange(FromCopy() - copies, 590, 600);
        Assert.Equal(renders, layer.Renders);

        FrameAllocations.ChangedTextShowsNextFrame(game, device, panel, text, FromCopy);
    }

    [Fact]
    public void The_stage_shop_standing_open_is_drawn_from_the_kept_frame_allocating_nothing()
    {
        using var game = FrameAllocations.OpenStageShopDemo(_folder);
        Assert.True(game.Host.StepUntil(() => GameObject.Find("RerollButton") != null, 1200), "the stage shop did not open");
        var device = new RecordingGraphics { Listing = false };
        FrameAllocations.Over(game, 900, device);

        var copies = CachedFrame.FramesFromCopy;
        Assert.Equal(0, FrameAllocations.Over(game, 600, device));
        Assert.InRange(CachedFrame.FramesFromCopy - copies, 590, 600);
    }

    /// <summary>Starts a chapter run on its battle screen (auto battle off) and plays it until it waits for the spin.</summary>
    private static TurnEngine OnBattleScreen(LocalGame game)
    {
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
        return engine;
    }
}
