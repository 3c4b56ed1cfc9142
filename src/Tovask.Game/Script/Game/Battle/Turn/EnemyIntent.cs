namespace tovask
{
    /// <summary>
    /// One action an enemy announces for the coming enemy turn. Built by the turn engine at turn start and never changed
    /// afterwards; its expected value is recomputed from the current stats on every read. Main thread.
    /// </summary>
    public class EnemyIntent : IActionIntent, IActionIntentTarget
    {
        /// <summary>Intents of plans that are over, set anew for a later plan (<see cref="Take"/>, <see cref="Return"/>).</summary>
        private static readonly Stack<EnemyIntent> Kept = new();

        private IReadOnlyList<int> _actionTagIds = Array.Empty<int>();

        public EnemyIntent() => IntentId = ActionIntentIdGenerator.Next();

        // One made ahead into Kept: it takes its id when taken, as a kept one does, so making it draws none.
        private EnemyIntent(bool kept)
        {
        }

        public virtual long IntentId { get; private set; }

        /// <summary>Fills <see cref="Kept"/> up to <paramref name="count"/> intents, made ahead so that as many planned
        /// enemy actions in play take kept ones.</summary>
        public static void Keep(int count)
        {
            while (Kept.Count < count)
            {
                Kept.Push(new EnemyIntent(kept: true));
            }
        }

        /// <summary>A kept intent set as a new one (with the next intent id, as a new one takes it), or a new one.</summary>
        public static EnemyIntent Take()
        {
            if (!Kept.TryPop(out var intent))
            {
                return new EnemyIntent();
            }

            intent.IntentId = ActionIntentIdGenerator.Next();
            return intent;
        }

        /// <summary>Hands back an intent of a plan that is over, which nothing holds any more; it lets go of what it
        /// pointed at. Intents of other kinds (tests' doubles) are left alone.</summary>
        public static void Return(EnemyIntent intent)
        {
            if (intent.GetType() != typeof(EnemyIntent))
            {
                return;
            }

            intent._actionTagIds = Array.Empty<int>();
            intent.SymbolType = default;
            intent.Owner = null;
            intent.Action = null;
            intent.Target = null;
            Kept.Push(intent);
        }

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
