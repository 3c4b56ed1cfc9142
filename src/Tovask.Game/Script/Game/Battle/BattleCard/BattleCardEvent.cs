using tovask.Engine.Events;

namespace tovask;

/// <summary>A perk-card happening raised on the global event bus. Main thread only.</summary>
public struct BattleCardEvent
{
    private static BattleCardEvent e;

    // One-card data arrays kept for the events about one card, one for each level of events raised inside another's
    // listeners; a listener reads the data while it is called.
    private static readonly List<object?[]> CardData = new();
    private static int _depth;

    public BattleCardEventTypes EventType;
    public object?[] datas;

    // Levels of events raised inside another's listeners that a battle reaches (a card taken whose effect raises one).
    private const int LevelsAhead = 2;

    /// <summary>Makes the kept one-card arrays ahead (at a battle's set-up), so that the battle's first card event makes
    /// none.</summary>
    public static void KeepDataAhead()
    {
        CardData.EnsureCapacity(4);
        while (CardData.Count < LevelsAhead)
        {
            CardData.Add(new object?[1]);
        }
    }

    public static void Trigger(BattleCardEventTypes eventType, params object?[]? datas)
    {
        e.EventType = eventType;
        e.datas = datas ?? Array.Empty<object?>();
        EventBus.Raise(e);

        // The kept record lets go of the data, which may belong to a battle that is about to end.
        e.datas = Array.Empty<object?>();
    }

    /// <summary>An event about one card, its data in a kept array.</summary>
    public static void Trigger(BattleCardEventTypes eventType, BattleCardData card)
    {
        if (CardData.Count == _depth)
        {
            CardData.Add(new object?[1]);
        }

        var data = CardData[_depth++];
        data[0] = card;
        try
        {
            Trigger(eventType, data);
        }
        finally
        {
            data[0] = null;
            _depth--;
        }
    }
}
