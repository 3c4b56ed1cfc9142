/*
 * Plays chapter 1 headless against a LocalGame in a temporary folder and checks its clear, its
 * saves, the sameness of seeded plays, defeat, the tutorial gate on auto battle and continuing in
 * a later process. The in-process tests share one order of calls: sign in, start the chapter on
 * the server, construct a ChapterAutoPlayer, attach handlers, then Boot and PlayUntil. PlaySeeded
 * wraps that path and returns a record whose parts two plays can be compared by. The last two
 * tests run child processes one after the other on the same folder, which carries the state
 * between them, and read the last line of each as JSON.
 */
using Newtonsoft.Json.Linq;
using tovask.Tests.Flow.Requests;

namespace tovask.Tests.Flow.Slot;

/// <summary>Chapter 1 played headless on the local back end with auto battle and scripted choices.</summary>
[Collection("Global")]
public sealed class ChapterPlayFlowTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each test gets a folder of its own and
    /// finds no saved run from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-chapter-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created ends up in the catch too, since
        // DirectoryNotFoundException is an IOException.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Chapter_one_plays_with_auto_battle_to_its_clear_and_the_run_is_saved_every_turn()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-chapter");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        // Taken before the play because the repository's BattleInfo is null once the run has
        // ended; the asserts below still need the run object.
        var run = player.Run;
        var turns = 0;
        var saves = 0;
        // Attached before Boot, which starts the stage, so that the first turn is counted as well.
        player.Stage.TurnEngine!.OnTurnCompleted += _ => turns++;
        var context = new TestBattleContext
        {
            Saver = _ =>
            {
                saves++;
                game.Repository.stageInfo.Save();
            },
        };
        player.Boot(context);

        // A condition that never holds leaves the result popup as the way to succeed; false here
        // means the frame limit ran out.
        Assert.True(player.PlayUntil(() => false), $"no result after {turns} turns; state {run.stageState}, stage {run.stageData?.id}");

        var result = (ResultPopupData)player.Result!.popupData!;
        Assert.True(result.ViewData.IsClear);
        Assert.False(result.ViewData.HasError);
        Assert.Same(run, result.ChapterBattleInfo);
        Assert.Equal(ChapterAutoPlayer.LastStoryStageId(), result.ViewData.StageId);
        Assert.True(game.Repository.chapterContainer.Get(run.stageData!.chapter)!.clear);
        Assert.Null(game.Repository.stageInfo.BattleInfo);
        // Strictly more saves than turns: 40 turns need at least 41 saves, so one save per turn is
        // not enough. These are totals and do not tell which turn a save belongs to.
        Assert.True(saves > turns, $"{saves} saves for {turns} turns");
        Assert.NotEmpty(player.CardsTaken);
        Assert.Empty(run.CardManager.PendingChoiceCardIds);
    }

    [Fact]
    public void The_fast_mode_plays_chapter_one_to_the_same_outcome_as_the_paced_game_for_the_same_seed()
    {
        var paced = PlaySeeded(fast: false, 7);
        var fast = PlaySeeded(fast: true, 7);

        // The fast play must take less than a fifth of the frames: 1000 fast frames need at least
        // 5001 paced ones.
        Assert.True(fast.Frames * 5 < paced.Frames, $"{fast.Frames} fast frames against {paced.Frames} paced");
        // Two empty lists would compare equal, so this keeps the next assert from passing on plays
        // that recorded no turn.
        Assert.NotEmpty(paced.Turns);
        Assert.Equal(paced.Turns, fast.Turns);
        Assert.Equal(paced.Cards, fast.Cards);
        Assert.Equal(paced.Result, fast.Result);
    }

    [Fact]
    public void What_the_battle_shows_does_not_change_the_outcome_of_a_seed()
    {
        var shown = PlaySeeded(fast: true, 7);
        // Same mode and seed as the play above, so the presenter is the one input that differs.
        var silent = PlaySeeded(fast: true, 7, new SilentPresenter());

        Assert.NotEmpty(shown.Turns);
        Assert.Equal(shown.Turns, silent.Turns);
        Assert.Equal(shown.Cards, silent.Cards);
        Assert.Equal(shown.Result, silent.Result);
    }

    /// <summary>A presenter that shows and plays nothing.</summary>
    private sealed class SilentPresenter : IBattlePresenter
    {
        public bool ShowsFloatingText => false;

        public tovask.Engine.Scene.GameObject? ScreenEffectRoot => null;

        public void PlayHitImpact(ActionBurstKind burstKind)
        {
        }

        public void PlayBurstFormed(bool full)
        {
        }

        public void PlayDamage(StageObject unit, in DamageResult result)
        {
        }

        public void ShowFloatingText(StageObject unit, string text, FloatingTextKind kind)
        {
        }

        public void ShowAmount(StageObject unit, decimal amount, FloatingTextKind kind)
        {
        }

        public void PlayDrain(StageObject unit, decimal recovery, StageObject drainSource)
        {
        }

        public tovask.Effect.EffectHandle? PlayEffect(tovask.Effect.EffectRequest request) => null;

        public void DespawnEffect(tovask.Effect.EffectHandle handle)
        {
        }

        public void PlaySound(string? key)
        {
        }

        public void PlaySound(SoundType sound)
        {
        }

        public void PlayMusic(string key)
        {
        }

        public void SetGuideVisible(bool visible)
        {
        }

        public void ShowGearToast(StageInventoryItem provider, StatusItem stat)
        {
        }

        public void ShowGearToastFromDeck(SlotBattleInfo? run, StatusItem stat, SymbolInfo? symbol = null)
        {
        }

        public void ShowBurstToast(bool isFull, SymbolInfo? symbol, decimal value, CharacterPotentialStepData? potentialStep)
        {
        }

        /// <summary>
        /// A default ValueTask is already completed, so awaiting it does not hold up the battle.
        /// </summary>
        public ValueTask PlayStageClearAsync(bool special, int bonus, CancellationToken token) => default;

        public ValueTask PlayScrapFly(GrivelEffectRequest request) => default;
    }

    /// <summary>
    /// Matches the lowercase hyphenated form only; a fresh identifier written in another form would
    /// stay in the turn text and make two equal plays differ.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex Guids = new("[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}");

    /// <summary>
    /// Record equality would compare the two lists by reference, so the tests compare the members
    /// one by one.
    /// </summary>
    private sealed record SeededPlay(List<string> Turns, List<int> Cards, string Result, int Frames);

    /// <summary>Plays chapter 1 from a seed to its result: the run document after every turn, the cards taken, the result.</summary>
    private SeededPlay PlaySeeded(bool fast, int seed, IBattlePresenter? presenter = null)
    {
        // Gives for example "paced", "fast" or "fast-SilentPresenter", so the two plays of one
        // test do not share saved data. Two plays with the same mode and presenter type in one
        // test would.
        var folder = Path.Combine(_folder, (fast ? "fast" : "paced") + (presenter == null ? string.Empty : "-" + presenter.GetType().Name));
        using var game = new LocalGame(folder, fast, seed);
        game.SignIn("player-seeded");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        var run = player.Run;
        var turns = new List<string>();
        var identifiers = new Dictionary<string, string>(StringComparer.Ordinal);

        // Identifiers (the battle key, unit, item and product ids) are fresh GUIDs, not part of the play: each is
        // replaced by the order in which it first appeared.
        // The stored save keeps the texts of records that did not change since the last save: after every turn it
        // must still be the text of the document as it is.
        var staleSaves = new List<int>();
        player.Stage.TurnEngine!.OnTurnCompleted += r =>
        {
            var document = r.ExportJson();
            if (LocalStorageCodec.Encode(r.WriteJson) != LocalStorageCodec.Encode(document))
            {
                // The count is read before this turn is added, so it is the turn's index in the
                // list; the indexes are asserted empty after the play.
                staleSaves.Add(turns.Count);
            }

            // The dictionary lives for the whole play, so an identifier keeps its name across
            // turns: the first GUID becomes id0, the next new one id1, and the first seen again is
            // id0 still. The count is read before the new entry is stored, which is why numbering
            // starts at 0.
            turns.Add(Guids.Replace(
                document.ToString(Newtonsoft.Json.Formatting.None),
                m => identifiers.TryGetValue(m.Value, out var known) ? known : identifiers[m.Value] = "id" + identifiers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        };
        // Sign-in and the chapter start are left out of the frame count; the wait for the turn
        // loop to finish is included.
        var start = game.Host.FramesRun;
        player.Boot(presenter == null ? null : new TestBattleContext { PresenterOverride = presenter });
        Assert.True(player.PlayUntil(() => false), $"no result after {turns.Count} turns; state {run.stageState}, stage {run.stageData?.id}");

        // The turn in which the run ended may still be finishing when the result shows; let it.
        Assert.True(game.Host.StepUntil(() => !player.Stage.TurnEngine.IsLoopRunning, 600));
        Assert.Empty(staleSaves);
        var view = ((ResultPopupData)player.Result!.popupData!).ViewData;
        var result = $"clear {view.IsClear}, stage {view.StageId}, turn {run.CurrentTurn}, player hp {run.Player?.GetStatus(StatusItem.currentHp)}";
        return new SeededPlay(turns, player.CardsTaken, result, game.Host.FramesRun - start);
    }

    [Fact]
    public void A_fallen_player_is_offered_the_revive_and_giving_up_sends_the_end_request_and_shows_the_defeat()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-defeat");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        var run = player.Run;
        player.Boot();
        // Waits until the engine is idle between turns, so that the death below does not land in
        // the middle of one.
        Assert.True(player.PlayUntil(() => run.stageState == SlotBattleInfo.StageStateTypes.Battle && player.Stage.TurnEngine!.IsWaitingForInput, 600));

        player.OnMain(() =>
        {
            run.Player!.Death();
            BattleEvent.Trigger(BattleEventTypes.PlayerDeath, run.Player);
        });
        // GivesUpRevive is true by default, so the script answers the revive popup with false and
        // the play runs on to the result.
        Assert.True(player.PlayUntil(() => false, 60 * 60 * 10));

        Assert.Single(player.Popups, p => p.PopupType == UIPopupTypes.GiveupRevivePopup);
        var result = (ResultPopupData)player.Result!.popupData!;
        Assert.False(result.ViewData.IsClear);
        Assert.False(result.ViewData.HasError);
        Assert.Equal(SlotBattleInfo.StageStateTypes.End, run.stageState);
        Assert.Null(game.Repository.stageInfo.BattleInfo);
    }

    [Fact]
    public void In_chapter_one_auto_battle_waits_for_its_tutorial()
    {
        using var game = new LocalGame(_folder);
        game.SignIn("player-tutorial");
        Assert.True(ChapterAutoPlayer.StartChapter(game));
        var player = new ChapterAutoPlayer(game);
        // Must come after the player is constructed, because its constructor marks this tutorial
        // complete, and before Boot starts the stage.
        game.Repository.tutorialContainer.completeIds.Remove(TurnEngine.AutoBattleTutorialId);
        var engine = player.Stage.TurnEngine!;
        player.Boot();
        Assert.True(player.PlayUntil(() => engine.IsWaitingForInput, 600));

        // Steps the host directly for 600 frames; auto battle is on, so a turn still at 1
        // afterwards shows that the tutorial held it back.
        game.Host.Step(600);
        Assert.True(engine.IsAutoBattleBlockedByTutorial);
        Assert.True(engine.IsWaitingForInput);
        Assert.Equal(1, player.Run.CurrentTurn);

        ChapterAutoPlayer.CompleteAutoBattleTutorial(game.Repository);
        // Completed while the engine is already waiting: the same wait must end without a new
        // Boot.
        Assert.True(player.PlayUntil(() => player.Run.CurrentTurn > 1, 60 * 60));
    }

    [Fact]
    public async Task A_process_ended_mid_stage_is_resumed_by_the_next_and_the_chapter_finishes()
    {
        var interrupted = JObject.Parse((await FlowHelperProgram.RunChildAsync("slot-play-interrupt", _folder))[^1]);
        var finished = JObject.Parse((await FlowHelperProgram.RunChildAsync("slot-resume-finish", _folder))[^1]);

        // Past the first turn, the resumed position can be told from a stage begun afresh.
        Assert.True(interrupted.Value<int>("turn") >= 2);
        Assert.Equal(interrupted.Value<int>("stage"), finished.Value<int>("resumedStage"));
        Assert.Equal(interrupted.Value<int>("turn"), finished.Value<int>("resumedTurn"));
        Assert.True(finished.Value<bool>("clear"));
        Assert.Equal(finished.Value<int>("lastStage"), finished.Value<int>("stage"));
    }

    [Fact]
    public async Task A_clear_whose_end_the_server_could_not_take_is_reported_again_at_the_next_start()
    {
        var failed = JObject.Parse((await FlowHelperProgram.RunChildAsync("slot-end-fails", _folder))[^1]);
        var again = JObject.Parse((await FlowHelperProgram.RunChildAsync("slot-end-again", _folder))[^1]);

        Assert.True(failed.Value<bool>("clear"));
        Assert.Equal("DATABASE_FULL", failed.Value<string>("error"));
        // An ended run that was not reported stays on the device in state End; the next start must
        // answer NoBattle, hold no run and show the clear on both the device and the server.
        Assert.Equal("End", again.Value<string>("found"));
        Assert.Equal("NoBattle", again.Value<string>("resume"));
        Assert.False(again.Value<bool>("held"));
        Assert.True(again.Value<bool>("clear"));
        Assert.True(again.Value<bool>("serverClear"));
    }
}
