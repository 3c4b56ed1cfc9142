using PlayerActionIntent = tovask.Roulette.SlotMachineController.PlayerActionIntent;

namespace tovask;

/// <summary>
/// The slot machine's side of the run's conditional effects: the notifications it raises while planning and running
/// reel intents, and the conditional intents (a repeated source action, a conditional skill) that effects insert into
/// the player's turn plan right behind their source. Main thread only, during the planning and settling of a spin.
/// </summary>
internal sealed class SlotConditionalIntents
{
    private readonly SlotMachineController _machine;

    internal SlotConditionalIntents(SlotMachineController machine)
    {
        _machine = machine;
    }

    private SlotBattleInfo? Battle => _machine.currentBattle;

    private InMemoryActionPlanRepository<PlayerActionIntent> PlayerPlan => _machine.PlayerPlan;

    private int SpinId => _machine.CurrentSpinId;

    private StageConditionalEffectProcessor? ConditionalEffects => Battle?.ConditionalEffectProcessor;

    /// <summary>
    /// The value a buff symbol's before-settle stat effect would give this intent, kept on it for its numbers and its
    /// display; cleared for every other intent and without conditional effects.
    /// </summary>
    public void ResolveConditionalEffectValue(PlayerActionIntent plan, decimal triggerMultiplier)
    {
        plan.HasConditionalEffectValue = false;
        plan.ConditionalEffectData = null;
        plan.ConditionalEffectValue = 0m;
        plan.ConditionalEffectStatusItem = StatusItem.None;
        var processor = ConditionalEffects;
        if (plan.SymbolType != SymbolType.Buff || processor == null)
        {
            return;
        }

        var context = StageConditionalEffectTriggerContext.RentSymbolSettle(Battle, plan.SymbolInfo, plan.ReelIndex, triggerMultiplier);
        bool found;
        decimal value;
        StageStatEffectData? row;
        try
        {
            found = processor.TryGetSymbolSettleBeforeValue(context, out value, out row);
        }
        finally
        {
            StageConditionalEffectTriggerContext.Return(context);
        }

        plan.HasConditionalEffectValue = found;
        plan.ConditionalEffectValue = value;
        plan.ConditionalEffectData = row;
        plan.ConditionalEffectStatusItem = row?.statusItem ?? StatusItem.None;
    }

    /// <summary>A player intent joined the plan.</summary>
    public void TriggerActionPlanAdded(PlayerActionIntent plan, bool isFirstActionOfTurn) =>
        ConditionalEffects?.TriggerKept(StageConditionalEffectTriggerType.ActionPlanAdded,
            StageConditionalEffectTriggerContext.RentAction(Battle, plan, plan.ReelIndex, plan.ChainId, plan.TriggerDepth, isFirstActionOfTurn, 0));

    /// <summary>A planned intent bursts; a full burst fires both burst points with the same context.</summary>
    public void TriggerBurst(PlayerActionIntent plan)
    {
        var processor = ConditionalEffects;
        if (processor == null || plan.BurstKind == ActionBurstKind.None)
        {
            return;
        }

        var context = StageConditionalEffectTriggerContext.RentAction(Battle, plan, plan.ReelIndex, plan.ChainId, plan.TriggerDepth, false, 0);
        try
        {
            processor.Trigger(StageConditionalEffectTriggerType.Burst, context);
            if (plan.BurstKind == ActionBurstKind.FullBurst)
            {
                processor.Trigger(StageConditionalEffectTriggerType.FullBurst, context);
            }
        }
        finally
        {
            StageConditionalEffectTriggerContext.Return(context);
        }
    }

    /// <summary>A player intent finished as the given completed action of the stage.</summary>
    public void TriggerActionAfter(PlayerActionIntent plan, int completedActionCountInStage) =>
        ConditionalEffects?.TriggerKept(StageConditionalEffectTriggerType.ActionAfter,
            StageConditionalEffectTriggerContext.RentAction(Battle, plan, plan.ReelIndex, plan.ChainId, plan.TriggerDepth, false,
                completedActionCountInStage));

    public bool CanRepeatSourceActionIntent(StageConditionalEffectTriggerContext? context) =>
        TryResolveConditionalInsertion(context, true, 0, out _, out _, out _);

    /// <summary>
    /// Plans the source intent once more behind it (one trigger depth deeper, same numbers, one hit, no impact) and
    /// announces it as a newly planned action; false when the source can no longer be repeated.
    /// </summary>
    public bool TryRepeatSourceActionIntent(StageConditionalEffectTriggerContext? context, out long repeatedIntentId)
    {
        repeatedIntentId = 0;
        if (!TryResolveConditionalInsertion(context, true, 0, out var source, out var chainId, out var index))
        {
            return false;
        }

        var repeatedContext = source.Context;
        repeatedContext.hitCnt = 1;
        var intent = PlayerActionIntent.Take();
        intent.Action = source.Action;
        intent.Context = repeatedContext;
        intent.SymbolType = source.SymbolType;
        intent.Target = source.Target;
        intent.SpinId = source.SpinId;
        intent.ReelIndex = source.ReelIndex;
        intent.SymbolInfo = source.SymbolInfo;
        intent.BurstKind = source.BurstKind;
        intent.TriggerMultiplier = source.TriggerMultiplier;
        intent.HasConditionalEffectValue = source.HasConditionalEffectValue;
        intent.ConditionalEffectData = source.ConditionalEffectData;
        intent.ConditionalEffectValue = source.ConditionalEffectValue;
        intent.ConditionalEffectStatusItem = source.ConditionalEffectStatusItem;
        intent.PlayImpact = false;
        intent.IsDoubleAction = false;
        intent.ChainId = chainId;
        intent.IsConditionalEffectIntent = true;
        intent.TriggerDepth = context!.TriggerDepth + 1;
        intent.SetActionTagIds(source.ActionTagIds);
        PlayerPlan.Add(intent, index);
        repeatedIntentId = intent.IntentId;
        TriggerActionPlanAdded(intent, false);
        return true;
    }

    public bool CanInsertConditionalSkillIntent(StageConditionalEffectTriggerContext? context, int skillId) =>
        TryResolveConditionalInsertion(context, false, skillId, out _, out _, out _);

    /// <summary>
    /// Plans the player casting a skill right behind the source intent (one trigger depth deeper, no burst) and
    /// announces it as a newly planned action; false when it cannot be placed.
    /// </summary>
    public bool TryInsertConditionalSkillIntent(StageConditionalEffectTriggerContext? context, int skillId)
    {
        if (!TryResolveConditionalInsertion(context, false, skillId, out var source, out var chainId, out var index))
        {
            return false;
        }

        // The intent hands its action back with itself (a kept one serves the next insertion of the skill).
        var action = PlayerActionIntent.TakeSkillAction(Battle!.Player, TableBootstrap.Skill.Get(skillId)!,
            _machine.GetPlayerObject()?.BattleActionController?.waitlist);
        var intent = PlayerActionIntent.Take();
        intent.Action = action;
        intent.SkillAction = action;
        intent.Context = ActionContext.Default();
        intent.SymbolType = ActionIntentUtility.ResolveSymbolType(action);
        intent.SpinId = source.SpinId;
        intent.ReelIndex = source.ReelIndex;
        intent.SymbolInfo = source.SymbolInfo;
        intent.PlayImpact = false;
        intent.BurstKind = ActionBurstKind.None;
        intent.TriggerMultiplier = 1m;
        intent.ChainId = chainId;
        intent.IsConditionalEffectIntent = true;
        intent.TriggerDepth = context!.TriggerDepth + 1;
        intent.SetActionTagIds(ActionIntentUtility.ResolveActionTagIds(action));
        if (action.SearchTarget())
        {
            intent.Target = action.targetingInfo.mTarget;
        }

        PlayerPlan.Add(intent, index);
        TriggerActionPlanAdded(intent, false);
        return true;
    }

    /// <summary>
    /// Where a conditional intent goes: behind its source (a planned intent of the current spin) and behind the
    /// conditional intents of the same chain already there. False when the context, its run, the source, an able
    /// player or (for a repeat) a repeatable source, or (for a skill) the skill and the player's scene unit are missing.
    /// </summary>
    private bool TryResolveConditionalInsertion(StageConditionalEffectTriggerContext? context, bool isRepeat, int skillId,
        out PlayerActionIntent source, out long chainId, out int index)
    {
        source = null!;
        chainId = 0;
        index = -1;
        var sourceId = context?.SourceIntent?.IntentId ?? 0;
        if (context == null || Battle == null || !ReferenceEquals(context.Battle, Battle) || sourceId < 1)
        {
            return false;
        }

        if (!PlayerPlan.TryGet(sourceId, out var found) || found == null || found.SpinId != SpinId)
        {
            return false;
        }

        var player = Battle.Player;
        if (player == null || player.IsUnableToAct || PlayerPlan.Count == 0)
        {
            return false;
        }

        if (isRepeat && (context.TriggerDepth != 0 || found.IsConditionalEffectIntent || found.Action == null))
        {
            return false;
        }

        if (!isRepeat && (TableBootstrap.Skill.Get(skillId) == null || _machine.GetPlayerObject()?.BattleActionController == null))
        {
            return false;
        }

        source = found;
        chainId = context.ChainId >= 1 ? context.ChainId : found.ChainId >= 1 ? found.ChainId : found.IntentId;
        // The plan is read in place: nothing changes it while the place is looked for.
        var plan = PlayerPlan;
        var sourceIndex = -1;
        for (var i = 0; i < plan.Count; i++)
        {
            if (plan[i].IntentId == sourceId)
            {
                sourceIndex = i;
                break;
            }
        }

        index = plan.Count;
        for (var i = sourceIndex + 1; i < plan.Count; i++)
        {
            if (!(plan[i].IsConditionalEffectIntent && plan[i].ChainId == chainId))
            {
                index = i;
                break;
            }
        }

        return true;
    }
}
