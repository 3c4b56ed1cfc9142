namespace tovask.Roulette;

public partial class SlotMachineController
{
    // The intents the last clear dropped, handed back at the next clear.
    private readonly List<PlayerActionIntent> _droppedIntents = new();

    /// <summary>
    /// Makes ahead, at the battle's set-up, the intents and the room of the plans a battle reaches: a spin's plan holds
    /// one intent per reel, and the plan a stop dropped holds as many until the next clear hands them back; an action
    /// of each conditional skill a burst can plan; and the boxes of the reels' settling routines.
    /// </summary>
    public void KeepPlanAhead()
    {
        var count = 2 * reels.Count;
        SlotActionPlanner.KeepSettlingBoxes();
        PlayerActionIntent.Keep(count);
        _playerPlan.EnsureCapacity(count);
        _droppedIntents.EnsureCapacity(count);

        // An action of each skill a burst's conditional rule can plan behind its source.
        foreach (var row in TableBootstrap.StageConditionalEffect.Rows)
        {
            if (row.effectType == StageConditionalEffectType.Skill && StageConditionalEffectProcessor.IsBurstActionTrigger(row.triggerType) &&
                TableBootstrap.Skill.Get(row.effectId) is { } skill)
            {
                PlayerActionIntent.KeepSkillAction(skill);
            }
        }
    }

    /// <summary>Clears the plan. The intents it drops (a stop's unsettled ones) serve later reel stops once the next
    /// clear comes: by then the routines that were settling them have ended (the loop's stop awaits them, a spin starts
    /// after the last one settled), so nothing reads them any more.</summary>
    public void ClearPlannedSlotActions()
    {
        foreach (var intent in _droppedIntents)
        {
            PlayerActionIntent.Return(intent);
        }

        _droppedIntents.Clear();
        _playerPlan.GetAll(_droppedIntents);
        _playerPlan.Clear();
    }

    /// <summary>
    /// One planned reel action of the player: the skill a stopped symbol stands for, the numbers of this use and the
    /// rolls fixed at planning, so a refresh only moves the numbers when stats or burst marks change. Main thread only;
    /// lives from its planning until it runs or the plan is cleared. A reel stop's intent is taken from
    /// <see cref="Kept"/> and handed back once its settling is over (<see cref="Take"/>, <see cref="Return"/>).
    /// </summary>
    public class PlayerActionIntent : IActionIntent, IActionIntentTarget
    {
        /// <summary>Intents whose settling ended, set anew for the next reel stop. Nothing holds a settled intent: it
        /// left the plan, its icon only plays its exit, and its triggers' contexts went back with their triggers.</summary>
        private static readonly Stack<PlayerActionIntent> Kept = new();

        private int[] _actionTagIds = Array.Empty<int>();

        /// <summary>Whether the intent waits in <see cref="Kept"/>: handing it back twice must not put it there twice.</summary>
        private bool _kept;

        public PlayerActionIntent() => IntentId = ActionIntentIdGenerator.Next();

        // One made ahead into Kept: it takes its id when taken, as a kept one does, so making it draws none.
        private PlayerActionIntent(bool kept) => _kept = kept;

        public virtual long IntentId { get; private set; }
        public virtual SymbolType SymbolType { get; set; }

        public virtual IReadOnlyList<int> ActionTagIds => _actionTagIds;

        /// <summary>Takes the ids; an array is kept as it is (tag id arrays are only read), anything else is copied.</summary>
        public void SetActionTagIds(IEnumerable<int>? ids) => _actionTagIds = ids as int[] ?? ids?.ToArray() ?? Array.Empty<int>();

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

        /// <summary>Whether <see cref="ComposedInputs"/> and <see cref="ComposedContext"/> hold what the planner last composed.</summary>
        internal bool HasComposed;

        /// <summary>The inputs the planner last composed the context from.</summary>
        internal SlotActionPlanner.ComposeInputs ComposedInputs;

        /// <summary>The context the planner last composed for the intent.</summary>
        internal ActionContext ComposedContext;

        /// <summary>Drops the kept composed context: the next composition computes it again.</summary>
        internal void ForgetComposed()
        {
            HasComposed = false;
            ComposedInputs = default;
            ComposedContext = default;
        }

        /// <summary>A kept intent set as a new one (with the next intent id, as a new one takes it), or a new one.</summary>
        public static PlayerActionIntent Take()
        {
            if (!Kept.TryPop(out var intent))
            {
                return new PlayerActionIntent();
            }

            intent._kept = false;
            intent.IntentId = ActionIntentIdGenerator.Next();
            return intent;
        }

        // The actions of conditional skills whose intents were handed back, and those made ahead, for later intents of
        // the same skills.
        private static readonly List<BattleAction> KeptSkillActions = new();

        // The battles ended so far: an action taken in a battle that has ended since is not kept when its intent comes
        // back (a settling routine may hand it back after its battle went).
        private static int s_battlesEnded;
        private BattleAction? _skillAction;
        private int _skillActionBattle;

        /// <summary>The action made for this intent (a conditional skill's), handed back with it.</summary>
        internal BattleAction? SkillAction
        {
            get => _skillAction;
            set
            {
                _skillAction = value;
                _skillActionBattle = s_battlesEnded;
            }
        }

        /// <summary>
        /// An action of <paramref name="skill"/> for <paramref name="player"/>, as fresh as a new one: a kept one that
        /// <paramref name="waitlist"/> neither holds nor runs, started again, else a new one.
        /// </summary>
        internal static BattleAction TakeSkillAction(IActionOwner? player, SkillData skill, BattleActionWaitlist? waitlist)
        {
            for (var i = 0; i < KeptSkillActions.Count; i++)
            {
                var kept = KeptSkillActions[i];
                if (ReferenceEquals(kept.skill, skill) && (waitlist == null || (!waitlist.IsReadyAction(kept) && !ReferenceEquals(waitlist.RunningIntent.Action, kept))))
                {
                    KeptSkillActions.RemoveAt(i);
                    kept.Renew(player);
                    return kept;
                }
            }

            return new BattleAction(player, SkillTypes.ActiveSkill, skill);
        }

        /// <summary>
        /// Lets go of the kept skill actions when the battle that used them ends: a handed-back action still names the
        /// unit that last cast it (and through it the whole battle), and the next battle's set-up makes its own from the
        /// skills of the tables then loaded.
        /// </summary>
        internal static void ReleaseKeptSkillActions()
        {
            s_battlesEnded++;
            KeptSkillActions.Clear();
        }

        /// <summary>Makes ahead an action of <paramref name="skill"/> unless one is kept.</summary>
        internal static void KeepSkillAction(SkillData skill)
        {
            foreach (var kept in KeptSkillActions)
            {
                if (ReferenceEquals(kept.skill, skill))
                {
                    return;
                }
            }

            KeptSkillActions.Add(new BattleAction(null, SkillTypes.ActiveSkill, skill));
        }

        /// <summary>Fills <see cref="Kept"/> up to <paramref name="count"/> intents, made ahead so that as many reel
        /// stops in play take kept ones.</summary>
        public static void Keep(int count)
        {
            while (Kept.Count < count)
            {
                Kept.Push(new PlayerActionIntent(kept: true));
            }
        }

        /// <summary>Hands back an intent whose settling is over; it lets go of what it pointed at. Intents of other
        /// kinds (tests' doubles) are left alone.</summary>
        public static void Return(PlayerActionIntent intent)
        {
            if (intent.GetType() != typeof(PlayerActionIntent) || intent._kept)
            {
                return;
            }

            if (intent.SkillAction is { } made)
            {
                if (intent._skillActionBattle == s_battlesEnded)
                {
                    KeptSkillActions.Add(made);
                }

                intent.SkillAction = null;
            }

            intent._actionTagIds = Array.Empty<int>();
            intent.SymbolType = default;
            intent.Action = null;
            intent.Context = ActionContext.Default();
            intent.BurstKind = default;
            intent.TriggerMultiplier = 1m;
            intent.Target = null;
            intent.SpinId = 0;
            intent.ReelIndex = 0;
            intent.SymbolInfo = null;
            intent.AttackRoll = 0m;
            intent.PierceRoll = 0m;
            intent.ShieldRoll = 0m;
            intent.RecoveryRoll = 0m;
            intent.CurrencyRoll = 0m;
            intent.CurrencyBonusRoll = 0;
            intent.PlayImpact = false;
            intent.IsDoubleAction = false;
            intent.ChainId = 0;
            intent.TriggerDepth = 0;
            intent.IsConditionalEffectIntent = false;
            intent.HasConditionalEffectValue = false;
            intent.ConditionalEffectData = null;
            intent.ConditionalEffectValue = 0m;
            intent.ConditionalEffectStatusItem = default;
            intent.ForgetComposed();
            intent._kept = true;
            Kept.Push(intent);
        }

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
