using System.Globalization;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Events;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Bench;

/// <summary>
/// The "balance" benchmark: plays seeded runs of each chapter (and of the endless tower) from the named growth states of
/// <see cref="BalanceStates"/> under the policies of <see cref="BalancePolicy"/>, on the local back end with auto battle
/// in the headless host's fast mode, and prints one line per row:
/// <c>balance chapter=2 state=fresh policy=simple runs=32 won=15 stopped=0 mean_turns=253.8 boss_turns=31.0</c>
/// (boss_turns: the mean turns of the won boss fights), for the tower
/// <c>balance chapter=endless state=day-1 policy=simple runs=32 won=0 stopped=0 mean_turns=… floor_median=12 score_distinct=25</c>.
/// Before the rows, one "balance-state" line per state and chapter says what the state came to; after them the sheet
/// figures the targets read ("balance-sheet" lines: stage-to-stage HP, the tower, the idle reward against run pay).
/// Options: --runs R (default 32, seeds S to S + R − 1), --seed S (default 1), --all 1 (every chapter, state and policy;
/// by default the rows the targets name), --chapter N (only chapter N's rows), --tower 1 (only the tower's rows), --growth 1
/// (instead, the growth rows: one step of each growth option on top of its state against the state alone, printed as
/// <c>balance-growth option=hero-level chapter=2 state=fresh policy=simple runs=32 base_won=14 plus_won=19 …</c>),
/// --check 1 (exit 1 when a target is missed, naming it), --trace 1 (each run's outcome and perk cards on the error output).
/// A run still in battle after <see cref="BattleSimBenchmark.MaxTurnsPerRun"/> turns is stopped and counts as lost.
/// Runs on the calling thread.
/// </summary>
public static class BalanceBenchmark
{
    /// <summary>The tower's chapter number in a row.</summary>
    public const int Endless = 0;

    public const int DefaultRuns = 96;

    private const int MaxFramesPerRun = 2_000_000;

    /// <summary>The rows the targets read.</summary>
    public static readonly (int Chapter, string State, string Policy)[] TargetRows =
    [
        (1, BalanceStates.Fresh, BalancePolicy.Simple),
        (1, BalanceStates.Fresh, BalancePolicy.Skilled),
        (2, BalanceStates.AfterFirst, BalancePolicy.Simple),
        (2, BalanceStates.AfterFirst, BalancePolicy.Skilled),
        (2, BalanceStates.AfterFirstRuns, BalancePolicy.Simple),
        (3, BalanceStates.AfterSecond, BalancePolicy.Simple),
        (3, BalanceStates.AfterSecond, BalancePolicy.Skilled),
        (3, BalanceStates.FirstDay, BalancePolicy.Simple),
        (Endless, BalanceStates.FirstDay, BalancePolicy.Simple),
        (Endless, BalanceStates.LabFull, BalancePolicy.Skilled),
    ];

    /// <summary>The growth rows of --growth 1: one step of each growth option on top of the state in which a player is
    /// offered it next (chapter 2 after chapter 1, chapter 3 after chapter 2, under the simple policy), against the same
    /// state without it (same seeds).</summary>
    public static readonly (string Option, int Chapter, string State, string Policy)[] GrowthRows =
    [
        (BalanceStates.HeroLevel, 2, BalanceStates.AfterFirst, BalancePolicy.Simple),
        (BalanceStates.LabRow, 2, BalanceStates.AfterFirst, BalancePolicy.Simple),
        (BalanceStates.GearLevel, 2, BalanceStates.AfterFirst, BalancePolicy.Simple),
        (BalanceStates.PotentialStep, 2, BalanceStates.AfterFirst, BalancePolicy.Simple),
        (BalanceStates.HeroLevel, 3, BalanceStates.AfterSecond, BalancePolicy.Simple),
        (BalanceStates.LabRow, 3, BalanceStates.AfterSecond, BalancePolicy.Simple),
        (BalanceStates.GearLevel, 3, BalanceStates.AfterSecond, BalancePolicy.Simple),
        (BalanceStates.PotentialStep, 3, BalanceStates.AfterSecond, BalancePolicy.Simple),
    ];

    /// <summary>One growth row's outcome: the runs won from the state and from the state with one step more.</summary>
    public sealed record GrowthRow(string Option, int Chapter, string State, string Policy, int Runs, int BaseWon, int PlusWon, double BaseTurns, double PlusTurns)
    {
        public string Line() => string.Format(CultureInfo.InvariantCulture,
            "balance-growth option={0} chapter={1} state={2} policy={3} runs={4} base_won={5} plus_won={6} base_turns={7:0.0} plus_turns={8:0.0}",
            Option, Chapter, State, Policy, Runs, BaseWon, PlusWon, BaseTurns, PlusTurns);
    }

    /// <summary>One row's outcome.</summary>
    public sealed record Row(int Chapter, string State, string Policy, int Runs, int Won, int Stopped, double MeanTurns, double BossTurns,
        double FloorMedian, int ScoreDistinct, double FloorTopShare = 0, double ScrapPerStage = 0, double ShopBuysPerStage = 0)
    {
        public double WinRate => Runs == 0 ? 0 : 100.0 * Won / Runs;

        public string Line()
        {
            var inv = CultureInfo.InvariantCulture;
            var line = string.Format(inv, "balance chapter={0} state={1} policy={2} runs={3} won={4} stopped={5} mean_turns={6:0.0}",
                Chapter == Endless ? "endless" : Chapter.ToString(inv), State, Policy, Runs, Won, Stopped, MeanTurns);
            return Chapter == Endless
                ? line + string.Format(inv, " floor_median={0:0.#} score_distinct={1} floor_top_share={2:0.00}", FloorMedian, ScoreDistinct, FloorTopShare)
                : line + string.Format(inv, " boss_turns={0:0.0} scrap_per_stage={1:0.0} shop_buys_per_stage={2:0.00}", BossTurns, ScrapPerStage, ShopBuysPerStage);
        }
    }

    // The sheet figures, measured in the first run's game context (the chapters' registry lives with it).
    private static BalanceSheetFigures? _sheet;

    // The states whose earnings by source were printed, and what each came to (its first run's account).
    private static readonly HashSet<string> _sources = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, BalanceStates.Summary> _states = new(StringComparer.Ordinal);

    private sealed record Outcome(bool Won, bool Stopped, int Turns, int BossTurns, int Floor, long Score, int Shops = 0, int Scrap = 0, int Buys = 0);

    public static int Run(string[] args)
    {
        var runs = BenchTiming.Option(args, "--runs", DefaultRuns);
        var seed = BenchTiming.Option(args, "--seed", 1);
        var all = BenchTiming.Option(args, "--all", 0) > 0;
        var check = BenchTiming.Option(args, "--check", 0) > 0;
        var trace = BenchTiming.Option(args, "--trace", 0) > 0;
        Log.ConsoleEnabled = false;
        var rows = all
            ? new[] { 1, 2, 3, Endless }.SelectMany(c => BalanceStates.All.SelectMany(s => BalancePolicy.All.Select(p => (c, s, p)))).ToArray()
            : TargetRows;
        var growth = BenchTiming.Option(args, "--growth", 0) > 0;
        if (growth)
        {
            rows = GrowthRows.Select(g => (g.Chapter, g.State, g.Policy)).Distinct().ToArray();
        }

        var onlyChapter = BenchTiming.Option(args, "--chapter", 0);
        var onlyTower = BenchTiming.Option(args, "--tower", 0) > 0;
        if (onlyChapter > 0 || onlyTower)
        {
            rows = rows.Where(r => onlyTower ? r.Item1 == Endless : r.Item1 == onlyChapter).ToArray();
        }

        var results = new List<Row>();
        var described = new HashSet<string>(StringComparer.Ordinal);
        List<Outcome>? PlayRow(int chapter, string state, string policy, string? step)
        {
            var outcomes = new List<Outcome>();
            for (var i = 0; i < runs; i++)
            {
                var outcome = PlayOne(chapter, state, policy, seed + i, described, step);
                if (outcome == null)
                {
                    return null;
                }

                outcomes.Add(outcome);
                if (trace)
                {
                    Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "  seed {0}: won {1}, stopped {2}, turns {3}, floor {4}, cards {5}", seed + i, outcome.Won,
                        outcome.Stopped, outcome.Turns, outcome.Floor, string.Join(" ", BalancePolicy.Taken)));
                }
            }

            return outcomes;
        }

        foreach (var (chapter, state, policy) in rows)
        {
            var outcomes = PlayRow(chapter, state, policy, null);
            if (outcomes == null)
            {
                return 1;
            }

            var wonBoss = outcomes.Where(o => o.Won && o.BossTurns > 0).ToList();
            var floors = outcomes.Select(o => o.Floor).Order().ToList();
            var median = floors.Count == 0 ? 0 : floors.Count % 2 == 1 ? floors[floors.Count / 2] : (floors[(floors.Count / 2) - 1] + floors[floors.Count / 2]) / 2.0;
            var shops = Math.Max(1, outcomes.Sum(o => o.Shops));
            var row = new Row(chapter, state, policy, runs, outcomes.Count(o => o.Won), outcomes.Count(o => o.Stopped),
                outcomes.Average(o => (double)o.Turns), wonBoss.Count == 0 ? 0 : wonBoss.Average(o => (double)o.BossTurns), median,
                outcomes.Select(o => o.Score).Distinct().Count(), floors.GroupBy(f => f).Max(g => g.Count()) / (double)floors.Count,
                outcomes.Sum(o => o.Scrap) / (double)shops, outcomes.Sum(o => o.Buys) / (double)shops);
            results.Add(row);
            Console.WriteLine(row.Line());
        }

        var growthRows = new List<GrowthRow>();
        foreach (var (option, chapter, state, policy) in growth ? GrowthRows.Where(g => onlyChapter == 0 || g.Chapter == onlyChapter) : [])
        {
            var plus = PlayRow(chapter, state, policy, option);
            var baseRow = results.FirstOrDefault(r => r.Chapter == chapter && r.State == state && r.Policy == policy);
            if (plus == null || baseRow == null)
            {
                return 1;
            }

            var growthRow = new GrowthRow(option, chapter, state, policy, runs, baseRow.Won, plus.Count(o => o.Won), baseRow.MeanTurns, plus.Average(o => (double)o.Turns));
            growthRows.Add(growthRow);
            Console.WriteLine(growthRow.Line());
        }

        var sheet = _sheet!;
        if (!check)
        {
            return 0;
        }

        var missed = BalanceTargets.Missed(results, sheet, _states);
        missed.AddRange(BalanceTargets.MissedGrowth(growthRows));
        // A target the team knows is not met yet is still measured and printed, as open, with what it waits on; it
        // does not fail the check, so the others keep guarding every change. data/README lists the open ones.
        var open = missed.Where(m => BalanceTargets.OpenReason(m) != null).ToList();
        missed.RemoveAll(open.Contains);
        foreach (var miss in open)
        {
            Console.WriteLine("balance target open: " + miss + " (" + BalanceTargets.OpenReason(miss) + ")");
        }

        foreach (var miss in missed)
        {
            Console.WriteLine("balance target missed: " + miss);
        }

        Console.WriteLine(missed.Count == 0 ? "balance targets met" : "balance targets missed: " + missed.Count.ToString(CultureInfo.InvariantCulture));
        return missed.Count == 0 ? 0 : 1;
    }

    private static Outcome? PlayOne(int chapterNumber, string state, string policy, int seed, HashSet<string> described, string? step)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tovask-bench-balance-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" +
                                                      seed.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        GameStaticsReset.ResetAll();
        var host = new HeadlessHost(new HostOptions { WriteLogFile = false, DataPath = folder, FastForward = HostOptions.FastForwardFactor, SubSteps = BattleSimBenchmark.DefaultSubSteps });
        try
        {
            using var store = AccountStore.Open(Path.Combine(folder, LocalFunctionServer.DatabaseFileName));
            var server = new LocalFunctionServer(store, AccountDocumentSchema.Create());
            LocalFunctionServer.Use(server);
            AssetRegistry.Initialize();
            _ = tovask.Engine.Theme.Art.ArtLibrary.Atlases;
            TableBootstrap.LoadAll();
            GameContext.Instance.Init();
            GlobalRandom.InitState(seed);
            if (BenchBattle.SignIn(server, "bench-" + seed.ToString(CultureInfo.InvariantCulture), host.StepUntil) is { } failed)
            {
                Console.Error.WriteLine("balance: " + failed);
                return null;
            }

            var repository = GameContext.Instance.gameDataRepository;
            // The tower opens after chapter 1: a fresh account plays it with chapter 1 cleared and nothing earned.
            var clearedBelow = chapterNumber == Endless ? Math.Max(2, BalanceStates.ChaptersCleared(state) + 1) : chapterNumber;
            var summary = BalanceStates.Apply(server, repository, state, clearedBelow, host.StepUntil, step);
            if (summary == null)
            {
                Console.Error.WriteLine("balance: the growth state " + state + " could not be written");
                return null;
            }

            // After the state's reload of the account: a guide running keeps auto battle off.
            repository = GameContext.Instance.gameDataRepository;
            repository.gameOptionInfo.isOnBattleAuto = true;
            BenchBattle.CompleteBattleGuides(repository);
            _sheet ??= BalanceSheetFigures.Measure(Console.Out);
            var key = state + "/" + chapterNumber.ToString(CultureInfo.InvariantCulture) + "/" + step;
            if (described.Add(key))
            {
                Console.WriteLine(BalanceStates.Describe(state, summary) + " chapter=" + (chapterNumber == Endless ? "endless" : chapterNumber.ToString(CultureInfo.InvariantCulture)) +
                                  (step == null ? string.Empty : " plus=" + step));
                if (step == null && _sources.Add(state))
                {
                    _states[state] = summary;
                    foreach (var line in BalanceStates.DescribeSources(state, summary))
                    {
                        Console.WriteLine(line);
                    }
                }
            }

            GlobalRandom.InitState(seed);
            return chapterNumber == Endless ? PlayTower(host, repository, policy) : PlayChapter(host, repository, chapterNumber, policy);
        }
        finally
        {
            host.Dispose();
            GameStaticsReset.ResetAll();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // A scratch folder left in the temp directory does no harm to the figures.
            }
        }
    }

    private static Outcome? PlayChapter(HeadlessHost host, UserDataRepository repository, int chapterNumber, string policy)
    {
        var chapter = BalanceStates.StoryChapters().FirstOrDefault(c => c.chapterNumber == chapterNumber);
        if (chapter == null || !repository.chapterContainer.IsOpenChapter(chapter.id))
        {
            Console.Error.WriteLine("balance: chapter " + chapterNumber + " is missing or stays locked");
            return null;
        }

        var started = false;
        var request = repository.stageInfo.BattleStart(chapter, (ok, _, _) => started = ok);
        if (request == null || !host.StepUntil(() => request.Completed, 600) || !started)
        {
            Console.Error.WriteLine("balance: the chapter start failed: " + request?.ErrorCode);
            return null;
        }

        return PlayRun(host, repository, policy);
    }

    private static Outcome? PlayTower(HeadlessHost host, UserDataRepository repository, string policy)
    {
        var season = CurrentSeasonService.Refresh(null);
        if (season == null || !host.StepUntil(() => season.Completed, 600) || CurrentSeasonService.CurrentSeason == null)
        {
            Console.Error.WriteLine("balance: no ranking season");
            return null;
        }

        var started = false;
        var error = string.Empty;
        repository.stageInfo.BattleStartRankingEndless(repository.formationContainer.CreateBattleFormationSnapshot(BattleContentType.RankingEndless),
            (ok, code, _) =>
            {
                started = ok;
                error = code;
            });
        if (!host.StepUntil(() => started || error.Length > 0, 600) || !started)
        {
            Console.Error.WriteLine("balance: the endless run did not start: " + error);
            return null;
        }

        var outcome = PlayRun(host, repository, policy);
        if (outcome == null)
        {
            return null;
        }

        // The end request reaches the board after the result opens.
        var board = RankingServer.Board(RankingEndlessContentConfig.Type, CurrentSeasonService.CurrentSeason!.seasonId);
        RankingEntry? entry = null;
        host.StepUntil(() => (entry = RankingServer.Store.Get(RankingServer.Environment, board, RankingServer.PlayerId)) != null, 600);
        return outcome with { Floor = RankingServer.FloorOf(entry?.LastClearStageId ?? 0), Score = entry?.Score ?? 0 };
    }

    private static Outcome? PlayRun(HeadlessHost host, UserDataRepository repository, string policy)
    {
        var run = repository.stageInfo.BattleInfo!;
        BalancePolicy.Taken.Clear();
        StageManager? stage = null;
        host.RunUntilComplete(host.Start(() =>
        {
            stage = BattleSceneBuilder.Build();
            return Task.CompletedTask;
        }), 100);
        stage!.TurnEngine!.AutoStopDuration = 0.1f;
        var turns = 0;
        var bossTurns = 0;
        stage.TurnEngine.OnTurnCompleted += _ =>
        {
            turns++;
            bossTurns += run.stageData?.enemyInfo.enemyType == EnemyType.Boss ? 1 : 0;
        };
        var popups = new List<UIPopup>();
        UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
        host.RunUntilComplete(host.Start(async () =>
        {
            await stage.GetComponentInChildren<BattleBootstrap>()!.BattleStartAsync();
            stage.StageStart();
        }), 600);

        var handled = 0;
        UIPopup? result = null;
        var (shops, scrap, buys) = (0, 0, 0);
        var lastScrap = run.PlayerInventory.StageCurrency;
        host.StepUntil(() =>
        {
            for (; handled < popups.Count; handled++)
            {
                var shop = popups[handled].PopupType == UIPopupTypes.StageShopPopup;
                if (shop)
                {
                    shops++;
                    scrap += run.PlayerInventory.StageCurrency - lastScrap;
                    BalancePolicy.Bought = 0;
                }

                BalancePolicy.Answer(policy, stage, run, popups[handled]);
                if (shop)
                {
                    buys += BalancePolicy.Bought;
                    lastScrap = run.PlayerInventory.StageCurrency;
                }

                result ??= popups[handled].PopupType is UIPopupTypes.ResultPopup or UIPopupTypes.ResultPopup_Endless ? popups[handled] : null;
            }

            return result != null || turns >= BattleSimBenchmark.MaxTurnsPerRun;
        }, MaxFramesPerRun);
        if (result != null)
        {
            host.StepUntil(() => !stage.TurnEngine.IsLoopRunning, 600);
        }

        var won = result?.popupData is ResultPopupData { ViewData.IsClear: true };
        host.RunUntilComplete(host.Start(() =>
        {
            GameObject.Destroy(stage.GameObject);
            return Task.CompletedTask;
        }), 100);
        host.Step(2);
        return new Outcome(won, result == null, turns, bossTurns, 0, 0, shops, scrap, buys);
    }
}
