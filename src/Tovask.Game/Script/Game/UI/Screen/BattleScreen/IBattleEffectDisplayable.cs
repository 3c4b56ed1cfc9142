namespace tovask;

/// <summary>One item of a unit's effect row (a buff, a stat modifier): its identity, icon, count, polarity and place,
/// and the texts of its tooltip. Read on the main thread by the buff row and its icons.</summary>
public interface IBattleEffectDisplayable : ITooltipDisplayable
{
    /// <summary>The item's identity in the row.</summary>
    string Key { get; }

    string IconKey { get; }

    string CountText { get; }

    int SortOrder { get; }

    /// <summary>Whether to show the item.</summary>
    bool IsValid { get; }

    EffectPolarity Polarity { get; }
}
