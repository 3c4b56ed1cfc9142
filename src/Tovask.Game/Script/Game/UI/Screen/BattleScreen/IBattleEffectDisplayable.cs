namespace tovask;

/// <summary>One item of the battle screen's list of active effects. Read on the main thread by the battle screen.</summary>
public interface IBattleEffectDisplayable
{
    /// <summary>The item's identity in the list.</summary>
    string Key { get; }

    string IconKey { get; }

    string CountText { get; }

    int SortOrder { get; }

    /// <summary>Whether to show the item.</summary>
    bool IsValid { get; }

    EffectPolarity Polarity { get; }
}
