/*
 * Runs the full table load on a headless host and records, at each progress report, the progress,
 * the frame number and whether the main thread made it. The assertions then check the pacing from
 * that list, while cleanup empties the table and engine state that outlives the host.
 */
using tovask.Data;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Hosting;

namespace tovask.Tests.Flow.Tables;

[Collection("Global")]
public sealed class TableLoadFlowTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "tovask-flow-tables-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TableBootstrap.Clear();
        EngineTestReset.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, true);
        }
    }

    [Fact]
    public void The_title_load_fills_every_table_on_the_main_loop_a_group_of_tables_per_frame()
    {
        EngineTestReset.ResetAll();
        Directory.CreateDirectory(_dataFolder);
        using var host = new HeadlessHost(new HostOptions { DataPath = _dataFolder });
        AssetRegistry.Initialize();
        var reports = new List<(float Progress, int Frame, bool MainThread)>();

        // The callback reads the frame counter at the moment of the report, so the list keeps the
        // frame in which each step really ran.
        Task load = host.Start(() => TableBootstrap.LoadAllAsync(true, p => reports.Add((p, host.FramesRun, GameTask.IsMainThread))));
        host.RunUntilComplete(load, 1000);

        Assert.True(TableRepository.loaded);
        // The first report precedes the tables and the other 62 count as tables 0 to 61, so the
        // last group depends on TablesPerFrame.
        Assert.Equal(63, reports.Count);
        Assert.Equal(1f, reports[^1].Progress);
        Assert.All(reports, r => Assert.True(r.MainThread));
        // After the first report, each group of tables fills in a frame after the one before, so the screen can draw in between.
        Assert.All(reports.Skip(1).Select((r, table) => (r.Frame, table)),
            r => Assert.Equal(reports[0].Frame + 1 + (r.table / TableRepository.TablesPerFrame), r.Frame));
        Assert.NotNull(TableBootstrap.SlotStage.GetFirstStage(401000001));
    }
}
