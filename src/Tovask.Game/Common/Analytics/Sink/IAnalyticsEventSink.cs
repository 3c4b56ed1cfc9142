namespace tovask;

/// <summary>A destination of analytics events. Main thread only.</summary>
public interface IAnalyticsEventSink
{
    bool IsEnabled { get; }

    void LogEvent(AnalyticsEvent analyticsEvent);
}
