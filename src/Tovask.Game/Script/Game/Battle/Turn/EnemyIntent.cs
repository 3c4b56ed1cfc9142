namespace tovask
{
    /// <summary>
    /// One action an enemy announces for the coming enemy turn. Built by the turn engine at turn start and never changed
    /// afterwards; its expected value is recomputed from the current stats on every read. Main thread.
    /// </summary>
    public class EnemyIntent : IActionIntent, IActionIntentTarget
    {
        private IReadOnlyList<int> _actionTagIds = Array.Empty<int>();

        public virtual long IntentId { get; } = ActionIntentIdGenerator.Next();

        public virtual SymbolType SymbolType { get; set; }

        public virtual IReadOnlyList<int> ActionTagIds
        {
            get => _actionTagIds;
            set => _actionTagIds = value ?? Array.Empty<int>();
        }

        public virtual StageCharacter? Owner { get; set; }

        public virtual BattleAction? Action { get; set; }

        /// <summary>Enemy intents always use the default numbers.</summary>
        public virtual ActionContext Context => ActionContext.Default();

        public virtual ActionBurstKind BurstKind => ActionBurstKind.None;

        public virtual decimal TriggerMultiplier => 1m;

        public virtual bool IsBlocked(int actionIndex) => ActionIntentUtility.IsBlocked(Owner, actionIndex);

        public bool IsParalyzed(int actionIndex) => ActionIntentUtility.IsBlocked(Owner, actionIndex);

        public virtual string GetExpectedActionText(IIntentActionFormatter? formatter) =>
            ActionIntentUtility.GetExpectedActionText(this, formatter);

        public virtual StageObject? Target { get; set; }
    }
}
