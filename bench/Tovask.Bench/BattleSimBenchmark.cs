using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Newtonsoft.Json.Linq;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Events;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Bench;

/// <summary>
/// The "battle-sim" benchmark: plays seeded runs of a chapter headless on the local back end with auto battle and a
/// simple choice policy (the first offered perk card, no shop purchase, the revive given up), and prints the win rate
/// per stage, the average turns per run, the frames per turn and the turns simulated per second. The host runs in its
/// fast mode (<see cref="HostOptions.FastForward"/>), which plays the same game for the same seed in far fewer frames.
/// Options: --chapter N (chapter number, default 1), --runs R (default 10), --seed S (default 1), --fast-forward F (the
/// fast mode's factor, default <see cref="HostOptions.FastForwardFactor"/>; 1 plays at the normal pace of one fixed step
/// of game time per frame), --sub-steps N (game steps per host frame, default <see cref="DefaultSubSteps"/>; see
/// <see cref="HostOptions.SubSteps"/>), --warmup W (passes over the same runs played unmeasured before the measured
/// ones; by default they go on until the JIT is done, see <see cref="SettledPasses"/>, so the figures are of code the
/// JIT has tiered up; the first pass's speed is printed too, and every pass must give the same outcomes), --passes P (measured passes, default
/// <see cref="DefaultMeasuredPasses"/>; the middle one by battle time is printed, with the range), --per-run 1 (each run's outcome, turns and game steps as a line of its own),
/// --state S (one of <see cref="BalanceStates.All"/>; by default the state in which a player first plays the chapter,
/// <see cref="DefaultState"/>). Each run is a fresh account in its own data folder, given the state as the "balance"
/// benchmark gives it (the chapters before the measured one marked cleared on its server document, and for any state
/// but "fresh" what the player earned, spent by the same rule) as part of the run's set-up; a run still in battle after
/// <see cref="MaxTurnsPerRun"/> turns is stopped and counted as not won. Runs on the calling thread.
/// </summary>
public static class BattleSimBenchmark
{
    /// <summary>Turns after which a run that has not ended is stopped (a battle neither side can win).</summary>
    public const int MaxTurnsPerRun = 1000;

    /// <summary>Game steps per host frame by default: a turn's waits end several to a frame, the game the same.</summary>
    public const int DefaultSubSteps = 8;

    /// <summary>Unmeasured passes at the least when the warm-up goes on until the JIT is done.</summary>
    public const int MinWarmupPasses = 3;

    /// <summary>
    /// Passes in a row that each compiled at most <see cref="SettledMethodsPerPass"/> methods end the warm-up. With
    /// several cores the chapter-2 runs settle after about a dozen passes; on one core the runtime's background
    /// compiler shares the core with the battle and waits longer for a quiet spell, so quiet passes come singly between
    /// bursts of compiling and the warm-up runs to <see cref="MaxWarmupPasses"/>, by when the speed is that of several
    /// cores.
    /// </summary>
    public const int SettledPasses = 2;

    /// <summary>The most methods a pass may compile and still count as settled (rare paths still tier up then).</summary>
    public const int SettledMethodsPerPass = 100;

    /// <summary>The warm-up stops after this many passes even when the JIT still compiles now and then.</summary>
    public const int MaxWarmupPasses = 40;

    /// <summary>Measured passes by default; the middle one is printed.</summary>
    public const int DefaultMeasuredPasses = 3;

    private const int MaxFramesPerRun = 2_000_000;

    /// <summary>
    /// The growth state in which a player first plays chapter <paramref name="chapterNumber"/>: "fresh" for chapter 1,
    /// "after-1" for chapter 2 (what clearing chapter 1 brought), "after-2" beyond. A fresh account's starting
    /// formation is no player's state past chapter 1: it loses chapter 2 within a stage or two.
    /// </summary>
    public static string DefaultState(int chapterNumber) => chapterNumber switch
    {
        <= 1 => BalanceStates.Fresh,
        2 => BalanceStates.AfterFirst,
        _ => BalanceStates.AfterSecond,
    };

    public static int Run(string[] args)
    {
        var chapterNumber = BenchTiming.Option(args, "--chapter", 1);
        var runs = BenchTiming.Option(args, "--runs", 10);
        var seed = BenchTiming.Option(args, "--seed", 1);
        double fastForward = BenchTiming.Option(args, "--fast-forward", (int)HostOptions.FastForwardFactor);
        var subSteps = BenchTiming.Option(args, "--sub-steps", DefaultSubSteps);
        var fixedWarmup = BenchTiming.Option(args, "--warmup", -1);
        var measuredPasses = BenchTiming.Option(args, "--passes", DefaultMeasuredPasses);
        var perRunLines = BenchTiming.Option(args, "--per-run", 0) == 1;
        var state = BenchTiming.TextOption(args, "--state") ?? DefaultState(chapterNumber);
        if (!BalanceStates.All.Contains(state))
        {
            Console.Error.WriteLine("battle-sim: unknown --state " + state + " (one of " + string.Join(", ", BalanceStates.All) + ")");
            return 2;
        }

        Log.ConsoleEnabled = false;

        // The runs are played unmeasured until the JIT is done (or --warmup times), then measuredPasses times
        // measured: the JIT compiles and tiers up the battle's code over the first passes (a method called once a turn
        // needs a few runs, one called once a run several passes), and the same seeds must give the same outcomes in
        // every pass. The middle measured pass is the figure (a shared machine slows single passes down, seldom speeds
        // them up).
        Pass? cold = null;
        var warmupPasses = 0;
        var settledInARow = 0;
        while (fixedWarmup >= 0
                   ? warmupPasses < fixedWarmup
                   : warmupPasses < MinWarmupPasses || (settledInARow < SettledPasses && warmupPasses < MaxWarmupPasses))
        {
            var compiledBefore = JitInfo.GetCompiledMethodCount();
            var warm = PlayPass(chapterNumber, state, runs, seed, fastForward, subSteps);
            if (warm == null)
            {
                return 1;
            }

            warmupPasses++;
            settledInARow = JitInfo.GetCompiledMethodCount() - compiledBefore <= SettledMethodsPerPass ? settledInARow + 1 : 0;
            cold ??= warm;
        }

        var measured = new List<Pass>();
        var jitBefore = JitInfo.GetCompiledMethodCount();
        var workItemsBefore = ThreadPool.CompletedWorkItemCount;
        var allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var collectionsBefore = GC.CollectionCount(0);
        for (var i = 0; i < measuredPasses; i++)
        {
            var clock = Stopwatch.StartNew();
            var played = PlayPass(chapterNumber, state, runs, seed, fastForward, subSteps);
            if (played == null)
            {
                return 1;
            }

            played = played with { Elapsed = clock.Elapsed };
            var first = cold ?? measured.FirstOrDefault();
            if (first != null && first.Summary != played.Summary)
            {
                Console.Error.WriteLine("battle-sim: the same seeds gave other outcomes in two passes:\n" + first.Summary + "\nand\n" + played.Summary);
                return 1;
            }

            measured.Add(played);
        }

        var jitMeasured = JitInfo.GetCompiledMethodCount() - jitBefore;
        var workItemsMeasured = ThreadPool.CompletedWorkItemCount - workItemsBefore;
        var allocatedMeasured = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        var collectionsMeasured = GC.CollectionCount(0) - collectionsBefore;
        var byBattleTime = measured.OrderBy(p => p.BattleTime).ToList();
        var pass = byBattleTime[(byBattleTime.Count - 1) / 2];
        var (reached, cleared, wins, stopped, turns, frames, steps, battleTime) =
            (pass.Reached, pass.Cleared, pass.Wins, pass.Stopped, pass.Turns, pass.Frames, pass.Steps, pass.BattleTime);
        // The set-up's share is each pass's own (its whole time less its battle), the middle pass's with the range.
        var seconds = pass.Elapsed.TotalSeconds;
        var setUpShares = measured.Select(SetUpShare).Order().ToList();
        var inv = CultureInfo.InvariantCulture;
        var warmupReason = fixedWarmup >= 0
            ? string.Empty
            : settledInARow >= SettledPasses
                ? string.Format(inv, " (until {0} in a row compiled at most {1} methods each)", SettledPasses, SettledMethodsPerPass)
                : string.Format(inv, " (the most: the JIT was still compiling more than {0} methods in some passes)", SettledMethodsPerPass);
        Console.WriteLine(string.Format(inv, "battle-sim chapter {0} from the state {11}: {1} runs from seed {2}, {3}, {4} game step{5} per host frame, {6} measured pass{7} after {8} warm-up pass{9}{10}",
            chapterNumber, runs, seed, fastForward > 1 ? "fast mode (x" + fastForward.ToString(inv) + " game time per step)" : "paced",
            subSteps, subSteps == 1 ? string.Empty : "s", measuredPasses, measuredPasses == 1 ? string.Empty : "es", warmupPasses, warmupPasses == 1 ? string.Empty : "es",
            warmupReason, state));
        foreach (var (stage, count) in reached)
        {
            Console.WriteLine(string.Format(inv, "  stage {0}: reached {1}, won {2} ({3:0.0} %)", stage, count, cleared.GetValueOrDefault(stage),
                100.0 * cleared.GetValueOrDefault(stage) / count));
        }

        if (perRunLines)
        {
            foreach (var line in pass.PerRun)
            {
                Console.WriteLine(line);
            }
        }

        Console.WriteLine(string.Format(inv, "  chapter won: {0} of {1} ({2:0.0} %)", wins, runs, runs == 0 ? 0 : 100.0 * wins / runs));
        if (stopped > 0)
        {
            Console.WriteLine(string.Format(inv, "  stopped unfinished after {0} turns: {1}", MaxTurnsPerRun, stopped));
        }

        Console.WriteLine(string.Format(inv, "  average turns per run: {0:0.0}", runs == 0 ? 0 : (double)turns / runs));
        Console.WriteLine(string.Format(inv, "  host frames per turn: {0:0.0}; game steps per turn: {1:0.0}", turns > 0 ? (double)frames / turns : 0,
            turns > 0 ? (double)steps / turns : 0));
        var battleSeconds = battleTime.TotalSeconds;
        Console.WriteLine(string.Format(inv, "  turns simulated per second: {0:0.0} ({1} turns in {2:0.00} s of battle; the middle of {3} measured passes, which ranged {4:0.0} to {5:0.0})",
            battleSeconds > 0 ? turns / battleSeconds : 0, turns, battleSeconds, measured.Count, TurnsPerSecond(byBattleTime[^1]), TurnsPerSecond(byBattleTime[0])));
        var between = pass.BetweenStages.TotalSeconds;
        var runEnd = pass.RunEnd.TotalSeconds;
        var inTurns = battleSeconds - between - runEnd;
        Console.WriteLine(string.Format(inv, "  of the battle's time: {0:0.000} s ({1:0} %) from a stage's clear to the next stage's start (rewards, cards, shop, the next field), {2:0.000} s ({3:0} %) from a run's last turn to its result (the last clear or the revive given up, the chapter's end on the back end with its saves, the result), {4:0.000} s in the turns ({5:0.0} turns a second)",
            between, battleSeconds > 0 ? 100 * between / battleSeconds : 0, runEnd, battleSeconds > 0 ? 100 * runEnd / battleSeconds : 0, inTurns, inTurns > 0 ? turns / inTurns : 0));
        Console.WriteLine(string.Format(inv, "  with each run's set-up (account, sign-in, tables, scene): {0:0.0} turns per second ({1:0.00} s in all, the set-up {2:0.00} s of it, {3:0} %; the measured passes ranged {4:0} to {5:0} %)", seconds > 0 ? turns / seconds : 0, seconds,
            seconds - battleSeconds, 100 * SetUpShare(pass), 100 * setUpShares[0], 100 * setUpShares[^1]));
        if (pass.BattleProcessor is { } processor && processor > TimeSpan.Zero)
        {
            var rates = measured.Select(p => p.BattleProcessor is { } t && t > TimeSpan.Zero ? p.Turns / t.TotalSeconds : 0).Order().ToList();
            Console.WriteLine(string.Format(inv, "  the battle's own processor time (its thread, without the waits for a core or the disk): {0:0.000} s, {1:0.0} turns a second of it (the measured passes ranged {2:0.0} to {3:0.0})",
                processor.TotalSeconds, turns / processor.TotalSeconds, rates[0], rates[^1]));
        }

        if (cold != null)
        {
            Console.WriteLine(string.Format(inv, "  the first pass, the JIT compiling as it went: {0:0.0} turns per second ({1:0.00} s of battle)",
                TurnsPerSecond(cold), cold.BattleTime.TotalSeconds));
        }

        Console.WriteLine(string.Format(inv, "  during the measured passes: {0} method{1} compiled by the JIT, {2:0.0} thread-pool work items per turn",
            jitMeasured, jitMeasured == 1 ? string.Empty : "s", turns > 0 ? (double)workItemsMeasured / (turns * measured.Count) : 0));
        Console.WriteLine(string.Format(inv, "  allocated during the measured passes, set-ups included: {0:0} KiB a turn, {1} collection{2}",
            turns > 0 ? allocatedMeasured / 1024.0 / (turns * measured.Count) : 0, collectionsMeasured, collectionsMeasured == 1 ? string.Empty : "s"));

        return 0;
    }

    /// <summary>What one pass over the runs gave: per stage how many runs reached and won it, and the totals.</summary>
    private sealed record Pass(SortedDictionary<int, int> Reached, SortedDictionary<int, int> Cleared, int Wins, int Stopped, long Turns, long Frames,
        long Steps, TimeSpan BattleTime, TimeSpan BetweenStages, TimeSpan RunEnd)
    {
        /// <summary>The main thread's processor time in the battles; null where it cannot be read.</summary>
        public TimeSpan? BattleProcessor { get; init; }

        /// <summary>Each run's outcome as a line (printed with --per-run).</summary>
        public IReadOnlyList<string> PerRun { get; init; } = [];

        /// <summary>The wall time of the whole pass, set-ups included (set for measured passes).</summary>
        public TimeSpan Elapsed { get; init; }

        /// <summary>The outcomes as text, for comparing passes.</summary>
        public string Summary => string.Join(", ", Reached.Select(p => p.Key + ":" + p.Value + "/" + Cleared.GetValueOrDefault(p.Key))) +
                                 "; won " + Wins + ", stopped " + Stopped + ", turns " + Turns;
    }

    private static double SetUpShare(Pass pass) => pass.Elapsed.TotalSeconds > 0 ? (pass.Elapsed - pass.BattleTime).TotalSeconds / pass.Elapsed.TotalSeconds : 0;

    private static double TurnsPerSecond(Pass pass) => pass.BattleTime.TotalSeconds > 0 ? pass.Turns / pass.BattleTime.TotalSeconds : 0;

    private static Pass? PlayPass(int chapterNumber, string state, int runs, int seed, double fastForward, int subSteps)
    {
        var reached = new SortedDictionary<int, int>();
        var cleared = new SortedDictionary<int, int>();
        var wins = 0;
        var stopped = 0;
        long turns = 0;
        long frames = 0;
        long steps = 0;
        var battleTime = TimeSpan.Zero;
        var betweenStages = TimeSpan.Zero;
        var runEnds = TimeSpan.Zero;
        TimeSpan? battleProcessor = TimeSpan.Zero;
        var perRun = new List<string>(runs);
        for (var i = 0; i < runs; i++)
        {
            var outcome = PlayOne(chapterNumber, state, seed + i, fastForward, subSteps);
            if (outcome == null)
            {
                return null;
            }

            foreach (var stage in outcome.Reached)
            {
                reached[stage] = reached.GetValueOrDefault(stage) + 1;
            }

            foreach (var stage in outcome.Cleared)
            {
                cleared[stage] = cleared.GetValueOrDefault(stage) + 1;
            }

            wins += outcome.Won ? 1 : 0;
            stopped += outcome.Stopped ? 1 : 0;
            turns += outcome.Turns;
            frames += outcome.Frames;
            steps += outcome.Steps;
            battleTime += outcome.BattleTime;
            betweenStages += outcome.BetweenStages;
            runEnds += outcome.RunEnd;
            battleProcessor += outcome.BattleProcessor;
            perRun.Add(string.Format(CultureInfo.InvariantCulture, "  seed {0}: {1}, {2} turns, {3} game steps; stages reached {4}, won {5}", seed + i,
                outcome.Won ? "won" : outcome.Stopped ? "stopped" : "lost", outcome.Turns, outcome.Steps, string.Join(" ", outcome.Reached),
                outcome.Cleared.Count == 0 ? "none" : string.Join(" ", outcome.Cleared)));
        }

        return new Pass(reached, cleared, wins, stopped, turns, frames, steps, battleTime, betweenStages, runEnds) { PerRun = perRun, BattleProcessor = battleProcessor };
    }

    private sealed record Outcome(List<int> Reached, List<int> Cleared, bool Won, bool Stopped, int Turns, long Frames, long Steps, TimeSpan BattleTime,
        TimeSpan BetweenStages, TimeSpan RunEnd)
    {
        /// <summary>The main thread's processor time in the battle; null where it cannot be read.</summary>
        public TimeSpan? BattleProcessor { get; init; }
    }

    private static Outcome? PlayOne(int chapterNumber, string state, int seed, double fastForward, int subSteps)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tovask-bench-sim-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + seed.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        ResetStatics();
        var host = new HeadlessHost(new HostOptions { WriteLogFile = false, DataPath = folder, FastForward = fastForward, SubSteps = subSteps });
        try
        {
            using var store = AccountStore.Open(Path.Combine(folder, LocalFunctionServer.DatabaseFileName));
            var server = new LocalFunctionServer(store, AccountDocumentSchema.Create());
            LocalFunctionServer.Use(server);
            AssetRegistry.Initialize();

            // The generated art is built once per process (later runs reuse it): part of the set-up, not of a battle.
            _ = tovask.Engine.Theme.Art.ArtLibrary.Atlases;
            TableBootstrap.LoadAll();
            GameContext.Instance.Init();
            GlobalRandom.InitState(seed);
            if (BenchBattle.SignIn(server, "bench-" + seed.ToString(CultureInfo.InvariantCulture), host.StepUntil) != null)
            {
                return null;
            }

            var chapters = BattleContentTableRegistry.GetChapters(BattleContentType.Chapter).OfType<ChapterData>().ToList();
            var chapter = chapters.FirstOrDefault(c => c.chapterNumber == chapterNumber);
            if (chapter == null)
            {
                Console.Error.WriteLine("battle-sim: no chapter number " + chapterNumber);
                return null;
            }

            if (BalanceStates.Apply(server, GameContext.Instance.gameDataRepository, state, chapterNumber, host.StepUntil) == null)
            {
                Console.Error.WriteLine("battle-sim: the growth state " + state + " could not be written");
                return null;
            }

            // After the state's reload of the account: a guide running keeps auto battle off.
            var repository = GameContext.Instance.gameDataRepository;
            repository.gameOptionInfo.isOnBattleAuto = true;
            BenchBattle.CompleteBattleGuides(repository);
            if (!repository.chapterContainer.IsOpenChapter(chapter.id))
            {
                Console.Error.WriteLine("battle-sim: chapter " + chapterNumber + " stays locked after its predecessors were marked cleared");
                return null;
            }

            // The same random stream as the "balance" benchmark's runs of the state from this seed.
            GlobalRandom.InitState(seed);
            return PlayChapter(host, repository, chapter);
        }
        finally
        {
            host.Dispose();
            ResetStatics();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // A scratch folder left behind in the temp directory does no harm to the figures.
            }
        }
    }

    private static Outcome? PlayChapter(HeadlessHost host, UserDataRepository repository, ChapterData chapter)
    {
        var started = false;
        var request = repository.stageInfo.BattleStart(chapter, (ok, _, _) => started = ok);
        if (request == null || !host.StepUntil(() => request.Completed, 600) || !started)
        {
            Console.Error.WriteLine("battle-sim: the chapter start failed: " + request?.ErrorCode);
            return null;
        }

        var run = repository.stageInfo.BattleInfo!;
        StageManager? stage = null;
        host.RunUntilComplete(host.Start(() =>
        {
            stage = BattleSceneBuilder.Build();
            return Task.CompletedTask;
        }), 100);
        stage!.TurnEngine!.AutoStopDuration = 0.1f;
        var turns = 0;
        Stopwatch? battleClock = null;
        var lastTurnEnded = TimeSpan.Zero;
        stage.TurnEngine.OnTurnCompleted += _ =>
        {
            turns++;
            lastTurnEnded = battleClock?.Elapsed ?? TimeSpan.Zero;
        };
        var reached = new List<int>();
        var cleared = new List<int>();

        // The battle's time from a stage's clear to the next stage's start (the clear's rewards, the perk cards, the
        // shop, the next stage's field), apart from the turns; a last clear that no stage follows is part of the run's
        // end (below), not of a stage change.
        var betweenStages = TimeSpan.Zero;
        var sinceClear = new Stopwatch();
        using var clears = EventBus.Subscribe<BattleEvent>(e =>
        {
            if (e.EventType == BattleEventTypes.StageStart && run.stageData != null)
            {
                reached.Add(run.stageData.id);
                betweenStages += sinceClear.Elapsed;
                sinceClear.Reset();
            }

            if (e.EventType == BattleEventTypes.StageClear && run.stageData != null)
            {
                cleared.Add(run.stageData.id);
                sinceClear.Restart();
            }
        });
        var popups = new List<UIPopup>();
        UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
        host.RunUntilComplete(host.Start(async () =>
        {
            await stage.GetComponentInChildren<BattleBootstrap>()!.BattleStartAsync();
            stage.StageStart();
        }), 600);

        var handled = 0;
        UIPopup? result = null;
        var firstFrame = host.FramesRun;
        var firstStep = host.StepsRun;
        var processorBefore = BenchTiming.ThreadProcessorTime();
        battleClock = Stopwatch.StartNew();
        host.StepUntil(() =>
        {
            for (; handled < popups.Count; handled++)
            {
                BenchBattle.Answer(stage, run, popups[handled]);
                result ??= popups[handled].PopupType == UIPopupTypes.ResultPopup ? popups[handled] : null;
            }

            return result != null || turns >= MaxTurnsPerRun;
        }, MaxFramesPerRun);

        // The turn loop may still finish the turn in which the run ended: the result's own delay can be over first.
        if (result != null)
        {
            host.StepUntil(() => !stage.TurnEngine.IsLoopRunning, 600);
        }

        // The run's end: from its last turn's end to the result (the last clear or the revive given up, the chapter's end
        // on the back end with its saves, the result popup), a cost of each run like the set-up, apart from the turns.
        var battleTime = battleClock.Elapsed;
        var battleProcessor = BenchTiming.ThreadProcessorTime() - processorBefore;
        var runEnd = turns > 0 ? battleTime - lastTurnEnded : TimeSpan.Zero;
        var frames = host.FramesRun - firstFrame;
        var steps = host.StepsRun - firstStep;
        var won = result?.popupData is ResultPopupData { ViewData.IsClear: true };
        host.RunUntilComplete(host.Start(() =>
        {
            GameObject.Destroy(stage.GameObject);
            return Task.CompletedTask;
        }), 100);
        host.Step(2);
        return new Outcome(reached, cleared, won, result == null, turns, frames, steps, battleTime, betweenStages, runEnd) { BattleProcessor = battleProcessor };
    }

    private static void ResetStatics() => GameStaticsReset.ResetAll();
}
