using tovask.Engine.Events;

namespace tovask;

public enum QuestEventType
{
    Replace = 0,
    Update = 1,
    Claim = 2,
    RefreshRedDot = 3,
}

/// <summary>A change of the quest container, raised on the global event bus; listeners receive a copy. Main thread.</summary>
public struct QuestEvent
{
    private static QuestEvent e;

    public QuestEventType eventType;

    public QuestGroup? questGroup;

    public QuestInfo? questInfo;

    public static void Trigger(QuestEventType eventType, QuestGroup? questGroup, QuestInfo? questInfo)
    {
        e.eventType = eventType;
        e.questGroup = questGroup;
        e.questInfo = questInfo;
        EventBus.Raise(e);
    }
}
