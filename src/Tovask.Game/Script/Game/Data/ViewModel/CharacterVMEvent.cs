using tovask.Engine.Events;

namespace tovask;

/// <summary>
/// A character change on the global event bus, for one battle content; the raisers put the character id first in
/// <see cref="datas"/>. Raised and handled on the main thread.
/// </summary>
public struct CharacterVMEvent
{
    public CharacterVMEventTypes EventType;

    public BattleContentType ContentType;

    public object[] datas;

    public static void Trigger(CharacterVMEventTypes eventType, params object[] datas) =>
        Trigger(BattleContentType.Chapter, eventType, datas);

    public static void Trigger(BattleContentType contentType, CharacterVMEventTypes eventType, params object[] datas) =>
        EventBus.Raise(new CharacterVMEvent { EventType = eventType, ContentType = contentType, datas = datas ?? Array.Empty<object>() });

    /// <summary>False only for a gear change of another battle content.</summary>
    public readonly bool IsRelevantTo(BattleContentType contentType) =>
        EventType != CharacterVMEventTypes.EquipGear || ContentType == contentType;

    /// <summary>The character id the event carries first, or 0.</summary>
    public readonly int CharacterId => datas is { Length: > 0 } && datas[0] is int id ? id : 0;
}
