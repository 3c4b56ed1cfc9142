using tovask.Engine.Events;

namespace tovask
{
    /// <summary>Event record on the global event bus: the roulette (defined for listeners; the battle raises none). Raised and received on the main thread; listeners get a copy.</summary>
    public struct RouletteEvent
    {
        private static RouletteEvent e;

        public RouletteEventTypes EventType;
        /// <summary>The object concerned; not owned.</summary>
        public object? Target;

        public RouletteEvent(RouletteEventTypes eventType, object? target)
        {
            EventType = eventType;
            Target = target;
        }

        public static void Trigger(RouletteEventTypes eventType, object? target)
        {
            e.EventType = eventType;
            e.Target = target;
            EventBus.Raise(e);

            // The kept record lets go of the object, which may be a unit of a battle that is about to end.
            e.Target = null;
        }
    }
}
