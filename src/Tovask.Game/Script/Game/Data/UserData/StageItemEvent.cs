using tovask.Engine.Events;

namespace tovask;

/// <summary>A stage item was unlocked or levelled; raised on the global event bus with the item id as its argument. Main thread.</summary>
public struct StageItemEvent
{
    private static StageItemEvent e;

    public StageItemEventTypes EventType;

    public object[] datas;

    public static void Trigger(StageItemEventTypes eventType, params object[] datas)
    {
        e.EventType = eventType;
        e.datas = datas;
        EventBus.Raise(e);
    }
}
