namespace tovask
{
    /// <summary>
    /// One queued use of a battle action with its numbers, target, symbol type, burst kind and multiplier. A value: it is
    /// copied into queues, into the running slot and into every hit. Main thread.
    /// </summary>
    public struct ActionExecutionIntent : IActionIntent, IActionIntentTarget
    {
        public int[]? m_actionTagIds;
        public SymbolType SymbolType { get; set; }
        public long IntentId { get; set; }
        public ActionExecutionState State { get; set; }
        public BattleAction? Action { get; set; }
        public ActionContext actionContext;
        public StageObject? Target { get; set; }
        public ActionBurstKind BurstKind { get; set; }
        private decimal _triggerMultiplier;

        /// <summary>Multiplier of the use; a value of 0 or less counts as 1.</summary>
        public decimal TriggerMultiplier
        {
            readonly get => _triggerMultiplier <= 0m ? 1m : _triggerMultiplier;
            set => _triggerMultiplier = value;
        }

        public readonly IReadOnlyList<int> ActionTagIds => m_actionTagIds ?? Array.Empty<int>();

        public readonly ActionContext Context => actionContext;

        /// <summary>The logical unit behind the caster's battle object; null when a link is missing.</summary>
        public readonly StageCharacter? Owner => Action?.PrimaryCaster?.stageCharacter;

        public readonly bool IsBlocked(int actionIndex) => ActionIntentUtility.IsBlocked(Owner, actionIndex);

        public readonly string GetExpectedActionText(IIntentActionFormatter? formatter) =>
            ActionIntentUtility.GetExpectedActionText(this, formatter);

        /// <summary>The context's animation when set, else the skill's; null when neither names one.</summary>
        public readonly string? GetAnimation()
        {
            if (!string.IsNullOrEmpty(actionContext.animation))
            {
                return actionContext.animation;
            }

            var skillAnimation = Action?.skill?.animation;
            return string.IsNullOrEmpty(skillAnimation) ? null : skillAnimation;
        }

        public static ActionExecutionIntent FromAction(BattleAction? action) => FromAction(action, ActionContext.Default());

        public static ActionExecutionIntent FromAction(BattleAction? action, ActionContext context) => new()
        {
            Action = action,
            actionContext = context,
            SymbolType = ActionIntentUtility.ResolveSymbolType(action),
            m_actionTagIds = ActionIntentUtility.ResolveActionTagIds(action),
            IntentId = 0,
            State = ActionExecutionState.Runnable,
            Target = null,
            BurstKind = ActionBurstKind.None,
            TriggerMultiplier = 1m,
        };

        public static ActionExecutionIntent FromAction(
            BattleAction? action,
            ActionContext context,
            SymbolType symbolType,
            IReadOnlyList<int>? actionTagIds,
            StageObject? target,
            ActionBurstKind burstKind,
            decimal triggerMultiplier) => new()
        {
            Action = action,
            actionContext = context,
            SymbolType = symbolType,
            m_actionTagIds = ActionTagUtility.SharedIds(actionTagIds),
            IntentId = 0,
            State = ActionExecutionState.Runnable,
            Target = target,
            BurstKind = burstKind,
            TriggerMultiplier = triggerMultiplier <= 0m ? 1m : triggerMultiplier,
        };
    }
}
