using tovask.Engine.Events;

namespace tovask
{
    /// <summary>Event record on the global event bus: a battle unit is shown or hidden, or starts a skill that is not its basic one. Raised and received on the main thread; listeners get a copy.</summary>
    public struct CharacterEvent
    {
        private static CharacterEvent e;

        public CharacterEventTypes EventType;
        /// <summary>The object concerned; not owned.</summary>
        public object? Target;

        public CharacterEvent(CharacterEventTypes eventType, object? target)
        {
            EventType = eventType;
            Target = target;
        }

        public static void Trigger(CharacterEventTypes eventType, object? target)
        {
            e.EventType = eventType;
            e.Target = target;
            EventBus.Raise(e);

            // The kept record lets go of the object, which may be a unit of a battle that is about to end.
            e.Target = null;
        }
    }
}
