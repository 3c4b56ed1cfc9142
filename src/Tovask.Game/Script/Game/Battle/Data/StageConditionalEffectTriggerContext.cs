namespace tovask;

/// <summary>
/// The event handed to stage conditional effects: the run, the owner, what caused it (item, symbol, intent,
/// action, reel, burst) and the counters the conditions read. Built and read on the main thread during a battle.
/// </summary>
public class StageConditionalEffectTriggerContext
{
    public StageConditionalEffectTriggerContext(
        SlotBattleInfo? battle,
        IActionOwner? owner,
        IGearStatus? sourceItem,
        SymbolInfo? sourceSymbol,
        ActionExecutionIntent? sourceIntent,
        BattleAction? sourceAction,
        int sourceReelIndex,
        ActionBurstKind burstKind,
        decimal triggerMultiplier,
        long chainId,
        int triggerDepth,
        bool isFirstActionOfTurn,
        int completedActionCountInStage)
    {
        Battle = battle;
        Owner = owner ?? (IActionOwner?)sourceIntent?.Owner ?? battle?.Player;
        SourceItem = sourceItem;
        SourceSymbol = sourceSymbol ?? sourceItem as SymbolInfo;
        SourceIntent = sourceIntent;
        SourceAction = sourceAction ?? sourceIntent?.Action;
        SourceReelIndex = sourceReelIndex;
        BurstKind = sourceIntent?.BurstKind ?? burstKind;
        decimal multiplier = sourceIntent?.TriggerMultiplier ?? triggerMultiplier;
        TriggerMultiplier = multiplier <= 0m ? 1m : multiplier;
        ChainId = chainId;
        TriggerDepth = Math.Max(0, triggerDepth);
        IsFirstActionOfTurn = isFirstActionOfTurn;
        CompletedActionCountInStage = Math.Max(0, completedActionCountInStage);
    }

    /// <summary>A context for the battle alone: its player as owner, nothing as source.</summary>
    public static StageConditionalEffectTriggerContext ForBattle(SlotBattleInfo? battle) =>
        new(battle, null, null, null, null, null, -1, ActionBurstKind.None, 1m, 0, 0, false, 0);

    public SlotBattleInfo? Battle { get; }

    public IActionOwner? Owner { get; }

    public IGearStatus? SourceItem { get; }

    public SymbolInfo? SourceSymbol { get; }

    public ActionExecutionIntent? SourceIntent { get; }

    public BattleAction? SourceAction { get; }

    public int SourceReelIndex { get; }

    public ActionBurstKind BurstKind { get; }

    public decimal TriggerMultiplier { get; }

    public long ChainId { get; }

    public int TriggerDepth { get; }

    public bool IsFirstActionOfTurn { get; }

    public int CompletedActionCountInStage { get; }
}
