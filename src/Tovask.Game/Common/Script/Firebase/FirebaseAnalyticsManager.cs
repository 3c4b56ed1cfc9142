using System.Globalization;
using tovask.Backend.Analytics;
using tovask.Engine.Scene;

namespace tovask;

/// <summary>
/// The direct way to the product-analytics service for the few events that do not go through the analytics router
/// (the application start, chapter and risk-chapter starts): names and parameters are sent unchanged, with no
/// standard event. Events are dropped while the back-end manager is not initialised. Main thread only; a component of
/// the back-end manager's object.
/// </summary>
public sealed class FirebaseAnalyticsManager : Behaviour, IFirebaseAnalyticsManager
{
    /// <summary>Switches collection on and logs "app_start".</summary>
    public void Init() => LogEvent("app_start");

    public void LogEvent(string eventName) => LogEvent(eventName, new Dictionary<string, object>());

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (string.IsNullOrEmpty(eventName) || !FirebaseManager.HasInstance || FirebaseManager.Instance is not { IsInitialized: true })
        {
            return;
        }

        var list = new List<AnalyticsParameter>();
        foreach (var (name, value) in parameters)
        {
            ArgumentNullException.ThrowIfNull(value);
            list.Add(value switch
            {
                long l => AnalyticsParameter.OfInteger(name, l),
                int i => AnalyticsParameter.OfInteger(name, i),
                double d => AnalyticsParameter.OfFloating(name, d),
                string s => AnalyticsParameter.OfText(name, s),
                _ => AnalyticsParameter.OfText(name, value.ToString()),
            });
        }

        AnalyticsService.LogEvent(eventName, list);
    }

    /// <summary>The chapter-start event name, "play" and the chapter id.</summary>
    public static string ChapterStartEventName(int chapterId) => string.Format(CultureInfo.InvariantCulture, "play{0}", chapterId);

    /// <summary>The risk-chapter-start event name, "playRisk", the chapter id, "_" and the risk level.</summary>
    public static string RiskChapterStartEventName(int chapterId, int riskLevel) =>
        string.Format(CultureInfo.InvariantCulture, "playRisk{0}_{1}", chapterId, riskLevel);
}
