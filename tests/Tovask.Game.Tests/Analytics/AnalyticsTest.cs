using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Analytics;

/// <summary>Base of the analytics tests: the two sinks registered and the back end initialised, with empty analytics files.</summary>
public abstract class AnalyticsTest : PlayerDataTest
{
    protected AnalyticsTest()
    {
        new GameAnalytics().Initialize();
        InitBackend();
    }

    protected void InitBackend()
    {
        var ready = false;
        Host.RunUntilComplete(Host.Start(async () => ready = await FirebaseManager.Instance!.InitDependenciesAsync()), 600);
        Assert.True(ready);

        // The back end's own start ("app_start") is not what these tests look at.
        File.Delete(tovask.Backend.Analytics.JsonLinesFile.PathOf(tovask.Backend.Analytics.AnalyticsService.FileName));
    }
}
