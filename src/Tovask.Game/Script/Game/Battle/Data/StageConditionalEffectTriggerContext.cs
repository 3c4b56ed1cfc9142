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
        Set(battle, owner, sourceItem, sourceSymbol, sourceIntent, sourceAction, sourceReelIndex, burstKind, triggerMultiplier, chainId,
            triggerDepth, isFirstActionOfTurn, completedActionCountInStage);
    }

    private StageConditionalEffectTriggerContext()
    {
    }

    private void Set(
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

    public SlotBattleInfo? Battle { get; private set; }

    public IActionOwner? Owner { get; private set; }

    public IGearStatus? SourceItem { get; private set; }

    public SymbolInfo? SourceSymbol { get; private set; }

    public IActionIntent? SourceIntent { get; private set; }

    public BattleAction? SourceAction { get; private set; }

    public int SourceReelIndex { get; private set; }

    public ActionBurstKind BurstKind { get; private set; }

    public decimal TriggerMultiplier { get; private set; }

    public long ChainId { get; private set; }

    public int TriggerDepth { get; private set; }

    public bool IsFirstActionOfTurn { get; private set; }

    public int CompletedActionCountInStage { get; private set; }

    // ---- kept contexts ----

    /// <summary>Contexts handed back after their trigger, taken again by the next one: a reel stop fires several
    /// triggers, and none keeps its context past the call (nested triggers take their own).</summary>
    private static readonly Stack<StageConditionalEffectTriggerContext> Kept = new();

    /// <summary>A kept context set as <see cref="CreateSymbolSettle"/> sets a new one; hand it back with <see cref="Return"/>.</summary>
    public static StageConditionalEffectTriggerContext RentSymbolSettle(SlotBattleInfo? battle, SymbolInfo? sourceSymbol, int sourceReelIndex,
        decimal triggerMultiplier)
    {
        var context = Take();
        context.Set(battle, battle?.Player, sourceSymbol, sourceSymbol, null, null, sourceReelIndex, ActionBurstKind.None, triggerMultiplier, 0, 0,
            false, 0);
        return context;
    }

    /// <summary>A kept context set as <see cref="CreateAction"/> sets a new one; hand it back with <see cref="Return"/>.</summary>
    public static StageConditionalEffectTriggerContext RentAction(SlotBattleInfo? battle, IActionIntent? sourceIntent, int sourceReelIndex,
        long chainId, int triggerDepth, bool isFirstActionOfTurn, int completedActionCountInStage)
    {
        var context = Take();
        context.Set(battle, null, null, null, sourceIntent, null, sourceReelIndex, ActionBurstKind.None, 1m, chainId, triggerDepth,
            isFirstActionOfTurn, completedActionCountInStage);
        return context;
    }

    /// <summary>A kept context for the battle alone, as <see cref="ForBattle"/>; hand it back with <see cref="Return"/>.</summary>
    public static StageConditionalEffectTriggerContext RentForBattle(SlotBattleInfo? battle)
    {
        var context = Take();
        context.Set(battle, battle?.Player, null, null, null, null, -1, ActionBurstKind.None, 1m, 0, 0, false, 0);
        return context;
    }

    /// <summary>Hands a rented context back once its trigger returned; it lets go of what it pointed at.</summary>
    public static void Return(StageConditionalEffectTriggerContext context)
    {
        context.Set(null, null, null, null, null, null, -1, ActionBurstKind.None, 1m, 0, 0, false, 0);
        Kept.Push(context);
    }

    private static StageConditionalEffectTriggerContext Take() => Kept.Count > 0 ? Kept.Pop() : new StageConditionalEffectTriggerContext();
}
