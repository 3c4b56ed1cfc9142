using tovask.Engine.Events;

namespace tovask
{
    /// <summary>A battle happening on the global event bus, with its data. Raised on the main thread; listeners get a copy.</summary>
    public struct BattleEvent
    {
        private static BattleEvent e;

        public BattleEventTypes EventType;
        public object?[] datas;

        // The data of a one-datum event (a unit's death), in an array kept for it: the listeners read it while the
        // event is raised. An event raised from a listener of another one takes an array of its own.
        private static readonly object?[] OneDatum = new object?[1];
        private static bool s_oneDatumInUse;

        public static void Trigger(BattleEventTypes eventType, params object?[]? datas)
        {
            e.EventType = eventType;
            e.datas = datas ?? Array.Empty<object?>();
            EventBus.Raise(e);

            // The kept record lets go of the data, which may hold a unit of a battle that is about to end.
            e.datas = Array.Empty<object?>();
        }

        /// <summary>Raises an event of one datum, as <c>Trigger(eventType, new[] { data })</c> would.</summary>
        public static void Trigger(BattleEventTypes eventType, object? data)
        {
            if (s_oneDatumInUse)
            {
                Trigger(eventType, new[] { data });
                return;
            }

            s_oneDatumInUse = true;
            OneDatum[0] = data;
            try
            {
                Trigger(eventType, OneDatum);
            }
            finally
            {
                OneDatum[0] = null;
                s_oneDatumInUse = false;
            }
        }
    }
}
