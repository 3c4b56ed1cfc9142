using tovask.Engine.Scene;
using Xunit.Abstractions;
using tovask.Tests.Flow.Requests;
using tovask.Tests.Flow.Slot;

namespace tovask.Tests.Flow.Run;

/// <summary>
/// A player plays run after run in one sitting: once a run has ended and its battle is gone, nothing of it stays
/// alive. Chapter 1 is played a hundred times in one process, in the game's way (one sign-in, the tables loaded once)
/// and in the benchmark's way (a fresh game with its tables for every run). In both, no finished run's battle is still
/// reachable after the last run (one battle kept by a static costs no growth, so the heap alone would not show it), the
/// games closed before the last leave their tables unreachable, and the live heap after the last run is
/// that after the first ones.
/// </summary>
[Collection("Global")]
public sealed class ManyRunsHeapTests : IDisposable
{
    private const int Runs = 100;

    private const string BattleScene = "ManyRunsBattle";
    private const string AfterRunScene = "ManyRunsAfterRun";

    // The runs played before the first measure: pools, caches and the JIT's data settle over the first few.
    private const int SettlingRuns = 10;

    // A finished run used to keep its whole battle alive, about 0.4 MiB a run (35 MiB over these runs); what a run may
    // leave behind here is a twentieth of that.
    private const long MostGrowthBytes = (Runs - SettlingRuns) * 20 * 1024;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tovask-many-runs-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public ManyRunsHeapTests(ITestOutputHelper output) => _output = output;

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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hundred_chapter_runs_in_one_process_keep_a_flat_live_heap(bool freshGameEachRun)
    {
        var game = new LocalGame(_folder, fast: true);
        var battles = new List<WeakReference>(Runs);
        var closedTables = new List<WeakReference>(Runs);
        try
        {
            game.SignIn("player-many-runs");
            long settled = 0;
            long settledResident = 0;
            long settledMethods = 0;
            long settledCommitted = 0;
            for (var run = 1; run <= Runs; run++)
            {
                if (freshGameEachRun && run > 1)
                {
                    closedTables.Add(new WeakReference(TableBootstrap.Skill));
                    game.Dispose();
                    game = new LocalGame(_folder, fast: true);
                    game.SignIn("player-many-runs");
                }

                battles.Add(PlayChapterOne(game, run));
                if (run == SettlingRuns)
                {
                    settled = LiveHeap();
                    settledResident = Resident();
                    settledMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
                    settledCommitted = GC.GetGCMemoryInfo().TotalCommittedBytes;
                }
            }

            var last = LiveHeap();
            var lastResident = Resident();
            _output.WriteLine($"live heap {settled / 1024} KiB after run {SettlingRuns}, {last / 1024} KiB after run {Runs}");

            // What the process holds besides the live heap: the JIT's code goes on growing while methods called once a
            // game reach their optimised tier (run the test with DOTNET_TieredCompilation=0 to see the rest alone), and
            // the collector keeps some memory committed beside a flat heap.
            _output.WriteLine($"resident {settledResident / (1024 * 1024)} MiB after run {SettlingRuns}, {lastResident / (1024 * 1024)} MiB after run {Runs}; " +
                              $"methods compiled {settledMethods} and {System.Runtime.JitInfo.GetCompiledMethodCount()}; collector's committed memory " +
                              $"{settledCommitted / (1024 * 1024)} MiB and {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MiB");
            var logs = Directory.GetFiles(_folder, "*-wal", SearchOption.AllDirectories).Select(f => Path.GetFileName(f) + " " + new FileInfo(f).Length / 1024 + " KiB");
            _output.WriteLine("write-ahead logs after the last run: " + string.Join(", ", logs));
            // Both stores copy their logs into their files as the runs go, so neither log holds the hundred runs' saves
            // (about 1 MiB, more only while a copy on a busy disk lets it grow).
            foreach (var log in Directory.GetFiles(_folder, "*-wal", SearchOption.AllDirectories))
            {
                Assert.True(new FileInfo(log).Length <= 2L << 20, $"{Path.GetFileName(log)} holds {new FileInfo(log).Length / 1024} KiB after the last run");
            }
            Assert.True(last - settled < MostGrowthBytes,
                $"the live heap grew from {settled / 1024} KiB after run {SettlingRuns} to {last / 1024} KiB after run {Runs}");
            var keptBattles = battles.Count(b => b.IsAlive);
            Assert.True(keptBattles == 0, $"{keptBattles} of {Runs} finished runs' battles are still reachable after the last run");
            // The tables of the game closed last are still held until the next game closes (not by a static of the
            // game's), so the games closed before it are the ones checked.
            var keptTables = closedTables.Take(closedTables.Count - 1).Count(t => t.IsAlive);
            Assert.True(keptTables == 0, $"the tables of {keptTables} of {closedTables.Count - 1} closed games are still reachable");
        }
        finally
        {
            game.Dispose();
        }
    }

    // What stays reachable once everything that can go has gone.
    private static long LiveHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static long Resident()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    // An empty scene in place of the game's scenes: the battle is built into one and goes with it when the next loads.
    private static void LoadEmptyScene(string name)
    {
        if (!SceneManager.IsRegistered(name))
        {
            SceneManager.Register(name, _ => { });
        }

        SceneManager.LoadScene(name);
    }

    /// <summary>Plays a chapter 1 run to its result and leaves its scene; a weak reference to the run's battle.</summary>
    private static WeakReference PlayChapterOne(LocalGame game, int run)
    {
        var chapter = TableBootstrap.Chapter.Get(StageInfo.DEFAULT_CHAPTER_ID)!;
        if (chapter.spendResource is { consumeVal: > 0 } cost)
        {
            game.Grant(cost);
        }

        var started = false;
        var start = game.Repository.stageInfo.BattleStart(chapter, (ok, _, _) => started = ok);
        Assert.True(start != null && game.Host.StepUntil(() => start.Completed, 600) && started, $"run {run} did not start: {start?.ErrorCode}");
        game.Host.RunUntilComplete(game.Host.Start(() =>
        {
            LoadEmptyScene(BattleScene);
            return Task.CompletedTask;
        }), 10);

        using var player = new ChapterAutoPlayer(game);
        player.Boot();
        Assert.True(player.PlayUntil(() => false), $"run {run} showed no result");
        Assert.True(game.Host.StepUntil(() => !player.Stage.TurnEngine!.IsLoopRunning, 600));
        Assert.Null(game.Repository.stageInfo.BattleInfo);

        // The result is left for another scene, as for the lobby: everything the battle's scene held goes with it.
        player.OnMain(() =>
        {
            player.Result!.ClosePopup();
            LoadEmptyScene(AfterRunScene);
        });
        game.Host.Step(2);
        return new WeakReference(player.Stage);
    }
}
