using tovask.Engine;

namespace tovask;

/// <summary>
/// The analytics router. This smallest form writes the events to the engine log; the sinks come with the platform
/// services. Main thread only; process-wide.
/// </summary>
public static class GameAnalytics
{
    /// <summary>The completion of the rewarded advertisement of a stage-shop reroll.</summary>
    public static void LogAdReroll() => Log.Info("[GameAnalytics] ad_reroll placement:stage_shop_reroll");
}
