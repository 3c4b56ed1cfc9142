namespace tovask;

/// <summary>
/// Hands every analytics event to each registered, enabled sink in registration order. Events logged before any sink
/// is registered go nowhere. Main thread only; process-wide (tests empty it with <see cref="Clear"/>).
/// </summary>
public static class AnalyticsEventRouter
{
    private static readonly List<IAnalyticsEventSink> Sinks = new();

    /// <summary>The registered sinks, in registration order.</summary>
    public static IReadOnlyList<IAnalyticsEventSink> RegisteredSinks => Sinks;

    public static void Register(IAnalyticsEventSink? sink)
    {
        if (sink == null || Sinks.Any(s => ReferenceEquals(s, sink)))
        {
            return;
        }

        Sinks.Add(sink);
    }

    public static void Clear() => Sinks.Clear();

    public static void Log(AnalyticsEvent? analyticsEvent)
    {
        if (analyticsEvent == null)
        {
            return;
        }

        foreach (var sink in Sinks.ToArray())
        {
            if (sink is { IsEnabled: true })
            {
                sink.LogEvent(analyticsEvent);
            }
        }
    }
}
