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
    public void The_title_load_fills_every_table_on_the_main_loop_one_table_per_frame()
    {
        EngineTestReset.ResetAll();
        Directory.CreateDirectory(_dataFolder);
        using var host = new HeadlessHost(new HostOptions { DataPath = _dataFolder });
        AssetRegistry.Initialize();
        var reports = new List<(float Progress, int Frame, bool MainThread)>();

        Task load = host.Start(() => TableBootstrap.LoadAllAsync(true, p => reports.Add((p, host.FramesRun, GameTask.IsMainThread))));
        host.RunUntilComplete(load, 1000);

        Assert.True(TableRepository.loaded);
        Assert.Equal(63, reports.Count);
        Assert.Equal(1f, reports[^1].Progress);
        Assert.All(reports, r => Assert.True(r.MainThread));
        Assert.All(reports.Zip(reports.Skip(1)), pair => Assert.True(pair.Second.Frame > pair.First.Frame)); // the screen can draw in between
        Assert.NotNull(TableBootstrap.SlotStage.GetFirstStage(401000001));
    }
}
