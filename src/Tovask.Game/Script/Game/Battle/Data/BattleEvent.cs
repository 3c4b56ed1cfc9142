using tovask.Engine.Events;

namespace tovask
{
    /// <summary>A battle happening on the global event bus, with its data. Raised on the main thread; listeners get a copy.</summary>
    public struct BattleEvent
    {
        private static BattleEvent e;

        public BattleEventTypes EventType;
        public object?[] datas;

        public static void Trigger(BattleEventTypes eventType, params object?[]? datas)
        {
            e.EventType = eventType;
            e.datas = datas ?? Array.Empty<object?>();
            EventBus.Raise(e);
        }
    }
}
