using tovask.Tests.Game.PlayerData;

namespace tovask.Tests.Game.Analytics;

/// <summary>Base of the analytics tests: the two sinks registered and, unless asked otherwise, the back end initialised.</summary>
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
    }
}
