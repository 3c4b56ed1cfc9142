namespace tovask;

/// <summary>
/// One analytics event: a name, typed parameters in the order they were added, a type, the sinks it is for and its
/// kind. Read-only after construction; main thread.
/// </summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(
        string name,
        AnalyticsEventType type = AnalyticsEventType.Normal,
        IReadOnlyDictionary<string, object?>? parameters = null,
        AnalyticsEventTarget target = AnalyticsEventTarget.All,
        AnalyticsEventKind kind = AnalyticsEventKind.None)
    {
        Name = name ?? string.Empty;
        Type = type;
        Parameters = parameters ?? new Dictionary<string, object?>();
        Target = target;
        Kind = kind;
    }

    public string Name { get; }

    public IReadOnlyDictionary<string, object?> Parameters { get; }

    public AnalyticsEventType Type { get; }

    public AnalyticsEventTarget Target { get; }

    public AnalyticsEventKind Kind { get; }
}
