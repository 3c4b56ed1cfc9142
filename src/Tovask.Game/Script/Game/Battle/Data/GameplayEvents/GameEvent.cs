using tovask.Engine.Events;

namespace tovask
{
    /// <summary>Event record on the global event bus: a game-wide happening (defined for listeners; the battle raises none). Raised and received on the main thread; listeners get a copy.</summary>
    public struct GameEvent
    {
        private static GameEvent e;

        public GameEventTypes EventType;
        /// <summary>The object concerned; not owned.</summary>
        public object? Target;

        public GameEvent(GameEventTypes eventType, object? target)
        {
            EventType = eventType;
            Target = target;
        }

        public static void Trigger(GameEventTypes eventType, object? target)
        {
            e.EventType = eventType;
            e.Target = target;
            EventBus.Raise(e);

            // The kept record lets go of the object, which may be a unit of a battle that is about to end.
            e.Target = null;
        }
    }
}
