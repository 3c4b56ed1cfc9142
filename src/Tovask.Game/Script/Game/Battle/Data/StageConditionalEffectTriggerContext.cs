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
        IActionIntent? sourceIntent,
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
        SourceItem = sourceItem ?? sourceSymbol;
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
        new(battle, battle?.Player, null, null, null, null, -1, ActionBurstKind.None, 1m, 0, 0, false, 0);

    public static StageConditionalEffectTriggerContext CreateBattleStart(SlotBattleInfo? battle) => ForBattle(battle);

    public static StageConditionalEffectTriggerContext CreateStageStart(SlotBattleInfo? battle) => ForBattle(battle);

    public static StageConditionalEffectTriggerContext CreateTurnStart(SlotBattleInfo? battle) => ForBattle(battle);

    /// <summary>A symbol settling on a reel: the symbol is both source item and source symbol.</summary>
    public static StageConditionalEffectTriggerContext CreateSymbolSettle(SlotBattleInfo? battle, SymbolInfo? sourceSymbol,
        int sourceReelIndex, decimal triggerMultiplier) =>
        new(battle, battle?.Player, sourceSymbol, sourceSymbol, null, null, sourceReelIndex, ActionBurstKind.None, triggerMultiplier, 0, 0,
            false, 0);

    /// <summary>A player action intent planned or finished; owner, action, burst kind and multiplier come from the intent.</summary>
    public static StageConditionalEffectTriggerContext CreateAction(SlotBattleInfo? battle, IActionIntent? sourceIntent, int sourceReelIndex,
        long chainId, int triggerDepth, bool isFirstActionOfTurn, int completedActionCountInStage) =>
        new(battle, null, null, null, sourceIntent, null, sourceReelIndex, ActionBurstKind.None, 1m, chainId, triggerDepth,
            isFirstActionOfTurn, completedActionCountInStage);

    /// <summary>A burst of a planned intent: an action context that is not the first action and counts nothing.</summary>
    public static StageConditionalEffectTriggerContext CreateBurst(SlotBattleInfo? battle, IActionIntent? sourceIntent, int sourceReelIndex,
        long chainId, int triggerDepth) =>
        CreateAction(battle, sourceIntent, sourceReelIndex, chainId, triggerDepth, false, 0);

    public SlotBattleInfo? Battle { get; }

    public IActionOwner? Owner { get; }

    public IGearStatus? SourceItem { get; }

    public SymbolInfo? SourceSymbol { get; }

    public IActionIntent? SourceIntent { get; }

    public BattleAction? SourceAction { get; }

    public int SourceReelIndex { get; }

    public ActionBurstKind BurstKind { get; }

    public decimal TriggerMultiplier { get; }

    public long ChainId { get; }

    public int TriggerDepth { get; }

    public bool IsFirstActionOfTurn { get; }

    public int CompletedActionCountInStage { get; }
}
