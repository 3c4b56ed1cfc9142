using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.PlayerData;

/// <summary>
/// Base of the player-data and request tests: clean engine and game statics, a headless host to drive frames, a
/// server clock pinned to a known device time, and a local server on an in-memory store.
/// </summary>
[Collection("Global")]
public abstract class PlayerDataTest : IDisposable
{
    protected static readonly DateTime DeviceNow = new(2025, 3, 4, 10, 0, 0, DateTimeKind.Utc);

    protected PlayerDataTest()
    {
        ResetStatics();
        Log.ConsoleEnabled = false;
        DataFolder = Path.Combine(Path.GetTempPath(), "tovask-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { WriteLogFile = false, DataPath = DataFolder });
        Timef.DeviceUtcNow = () => DeviceNow;
        Server = new LocalFunctionServer(AccountStore.InMemory(), AccountDocumentSchema.Create());
        LocalFunctionServer.Use(Server);
    }

    protected HeadlessHost Host { get; }

    /// <summary>This test's own data folder, removed afterwards.</summary>
    protected string DataFolder { get; }

    protected LocalFunctionServer Server { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, true);
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Runs frames until the request completes.</summary>
    protected void Complete(FirebaseAPI request, int maxFrames = 600) =>
        Assert.True(Host.StepUntil(() => request.Completed, maxFrames), request.API + " did not complete");

    /// <summary>Runs <paramref name="action"/> inside a frame, as game code runs, so its waits resume on the main loop.</summary>
    protected void OnMainLoop(Action action) => Host.RunUntilComplete(Host.Start(() =>
    {
        action();
        return Task.CompletedTask;
    }));

    /// <summary>Loads the shipped master-data tables (the repository seeds from them).</summary>
    protected static void LoadTables()
    {
        tovask.Engine.Assets.AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        TableBootstrap.LoadAll();
    }

    /// <summary>Runs frames, ticking the period service each frame as the game's runtime services do.</summary>
    protected void StepTicking(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            PeriodRefreshService.Tick();
        }
    }

    private static void ResetStatics()
    {
        GameStaticsReset.ResetAll();
        PeriodRefreshService.WeeklyResetDay = DayOfWeek.Monday;
    }
}
