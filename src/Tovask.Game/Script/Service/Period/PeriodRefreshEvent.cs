using tovask.Engine.Events;

namespace tovask;

/// <summary>A period boundary or refresh request, raised on the global event bus; listeners receive a copy. Main thread.</summary>
public struct PeriodRefreshEvent
{
    private static PeriodRefreshEvent e;

    public PeriodRefreshEventType eventType;

    public PeriodRefreshContext context;

    public static void Trigger(PeriodRefreshEventType eventType, PeriodRefreshContext context)
    {
        e.eventType = eventType;
        e.context = context;
        EventBus.Raise(e);
    }
}
