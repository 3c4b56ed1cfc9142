using tovask.Engine.Events;

namespace tovask;

/// <summary>A perk-card happening raised on the global event bus. Main thread only.</summary>
public struct BattleCardEvent
{
    private static BattleCardEvent e;

    public BattleCardEventTypes EventType;
    public object?[] datas;

    public static void Trigger(BattleCardEventTypes eventType, params object?[]? datas)
    {
        e.EventType = eventType;
        e.datas = datas ?? Array.Empty<object?>();
        EventBus.Raise(e);
    }
}
