namespace tovask.Roulette;

public partial class SlotMachineController
{
    /// <summary>
    /// One planned reel action of the player: the skill a stopped symbol stands for, the numbers of this use and the
    /// rolls fixed at planning, so a refresh only moves the numbers when stats or burst marks change. Main thread only;
    /// lives from its planning until it runs or the plan is cleared.
    /// </summary>
    public class PlayerActionIntent : IActionIntent, IActionIntentTarget
    {
        private int[] _actionTagIds = Array.Empty<int>();

        public virtual long IntentId { get; } = ActionIntentIdGenerator.Next();
        public virtual SymbolType SymbolType { get; set; }

        public virtual IReadOnlyList<int> ActionTagIds => _actionTagIds;

        public void SetActionTagIds(IEnumerable<int>? ids) => _actionTagIds = ids?.ToArray() ?? Array.Empty<int>();

        public virtual StageCharacter? Owner => Action?.PrimaryCaster?.stageCharacter;
        public virtual BattleAction? Action { get; set; }
        public virtual ActionContext Context { get; set; } = ActionContext.Default();
        public virtual ActionBurstKind BurstKind { get; set; }
        public virtual decimal TriggerMultiplier { get; set; } = 1m;
        public virtual StageObject? Target { get; set; }

        public int SpinId { get; set; }
        public int ReelIndex { get; set; }
        public SymbolInfo? SymbolInfo { get; set; }
        public decimal AttackRoll { get; set; }
        public decimal PierceRoll { get; set; }
        public decimal ShieldRoll { get; set; }
        public decimal RecoveryRoll { get; set; }
        public decimal CurrencyRoll { get; set; }
        public int CurrencyBonusRoll { get; set; }
        public bool PlayImpact { get; set; }
        public bool IsDoubleAction { get; set; }
        public long ChainId { get; set; }
        public int TriggerDepth { get; set; }
        public bool IsConditionalEffectIntent { get; set; }
        public bool HasConditionalEffectValue { get; set; }
        public StageStatEffectData? ConditionalEffectData { get; set; }
        public decimal ConditionalEffectValue { get; set; }
        public StatusItem ConditionalEffectStatusItem { get; set; }

        /// <summary>The context the planner last composed for the intent, with the inputs it came from.</summary>
        internal SlotActionPlanner.ComposedContext? Composed { get; set; }

        public virtual bool IsBlocked(int actionIndex) => ActionIntentUtility.IsBlocked(Owner, actionIndex);

        public virtual string GetExpectedActionText(IIntentActionFormatter? formatter) => ActionIntentUtility.GetExpectedActionText(this, formatter);

        public bool TryGetConditionalEffectValue(out decimal value)
        {
            value = ConditionalEffectValue;
            return HasConditionalEffectValue;
        }

        public bool TryGetConditionalEffectValue(out decimal value, out StatusItem statusItem)
        {
            value = ConditionalEffectValue;
            statusItem = ConditionalEffectStatusItem;
            return HasConditionalEffectValue;
        }
    }
}
