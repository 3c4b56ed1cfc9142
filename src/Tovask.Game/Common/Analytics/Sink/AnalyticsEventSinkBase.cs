using tovask.Engine;

namespace tovask;

/// <summary>
/// What every analytics sink does around its own sending: the on/off switch, skipping events without a name or not
/// aimed at this sink, and turning a failed send into one warning (nothing is retried). Main thread only.
/// </summary>
public abstract class AnalyticsEventSinkBase : IAnalyticsEventSink
{
    private readonly AnalyticsEventTarget _target;
    private readonly string _logTag;

    protected AnalyticsEventSinkBase(AnalyticsEventTarget target, string logTag, bool isEnabled)
    {
        _target = target;
        _logTag = logTag;
        IsEnabled = isEnabled;
    }

    public bool IsEnabled { get; private set; }

    public void SetEnabled(bool isEnabled) => IsEnabled = isEnabled;

    public void LogEvent(AnalyticsEvent analyticsEvent)
    {
        if (analyticsEvent == null || string.IsNullOrEmpty(analyticsEvent.Name) ||
            (analyticsEvent.Target & _target) == 0 || !CanSend())
        {
            return;
        }

        try
        {
            Send(analyticsEvent);
        }
        catch (Exception ex)
        {
            Log.Warn("[" + _logTag + "] Log failed. Event:" + analyticsEvent.Name + ", Error:" + ex.Message);
        }
    }

    /// <summary>Whether events may be sent now; by default while the sink is enabled.</summary>
    protected virtual bool CanSend() => IsEnabled;

    /// <summary>Sends an event that passed the checks; an exception becomes the sink's warning.</summary>
    protected abstract void Send(AnalyticsEvent analyticsEvent);

    /// <summary>Whether the standard event <paramref name="standard"/> goes out as well: it is not empty and is not the event's own name.</summary>
    protected static bool AlsoSendsStandard(string standard, AnalyticsEvent analyticsEvent) =>
        standard.Length > 0 && !string.Equals(standard, analyticsEvent.Name, StringComparison.Ordinal);
}
