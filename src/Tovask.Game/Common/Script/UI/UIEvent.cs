using tovask.Engine.Events;

namespace tovask;

/// <summary>The notice on the global event bus that a popup was spawned or closed. Raised on the main thread.</summary>
public struct UIEvent
{
#pragma warning disable CA2211, IDE1006 // The one shared instance every trigger fills.
    public static UIEvent e;
#pragma warning restore CA2211, IDE1006

    public UIEvent(UIEventTypes eventType)
    {
        EventType = eventType;
        Param = 0;
    }

    public UIEventTypes EventType;
    public int Param;

    public static void Trigger(UIEventTypes eventType) => Trigger(eventType, 0);

    public static void Trigger(UIEventTypes eventType, int param)
    {
        e.EventType = eventType;
        e.Param = param;
        EventBus.Raise(e);
    }

    public static void Trigger(UIEventTypes eventType, UIScreenTypes screenType) => Trigger(eventType, (int)screenType);

    public static void Trigger(UIEventTypes eventType, UIPopupTypes popupType) => Trigger(eventType, (int)popupType);
}
