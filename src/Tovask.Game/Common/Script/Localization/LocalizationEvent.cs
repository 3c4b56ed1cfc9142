using tovask.Engine.Events;

namespace tovask;

/// <summary>The game's language-change notification on the global event bus. Raised on the main thread.</summary>
public struct LocalizationEvent
{
    /// <summary>The one instance that <see cref="Trigger"/> fills before raising it.</summary>
#pragma warning disable CA2211 // The shared instance is the event's documented field.
    public static LocalizationEvent e;
#pragma warning restore CA2211

    public LocalizationEventTypes EventType;

    public static void Trigger(LocalizationEventTypes eventType)
    {
        e.EventType = eventType;
        EventBus.Raise(e);
    }
}
