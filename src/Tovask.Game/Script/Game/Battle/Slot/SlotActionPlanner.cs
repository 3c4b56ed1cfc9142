using System.Runtime.CompilerServices;
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;
using PlayerActionIntent = tovask.Roulette.SlotMachineController.PlayerActionIntent;

namespace tovask;

/// <summary>
/// The slot machine's plan of the player's reel actions for the current spin: first-action tracking, turning a
/// stopped reel into a planned intent with its rolls and numbers, refreshing the pending intents when their inputs
/// change, and settling a reel (running its intents, the scrap they give, then its rerolls). Owned by the one slot
/// machine, whose reels, run, plan and spin it works on. Main thread only, during the planning and settling of a spin.
/// Kept as one class in two files (the settling apart): planning, refreshing and settling work on the same
/// first-action tracking and the machine's current plan and spin.
/// </summary>
internal sealed partial class SlotActionPlanner
{
    private readonly SlotMachineController _machine;

    internal SlotActionPlanner(SlotMachineController machine)
    {
        _machine = machine;
    }

    private List<SlotReel> Reels => _machine.reels;

    private SlotBattleInfo? Battle => _machine.currentBattle;

    private InMemoryActionPlanRepository<PlayerActionIntent> PlayerPlan => _machine.PlayerPlan;

    private int SpinId => _machine.CurrentSpinId;

    // Copies of the plan for walks that must not see it change, reused (a walk inside a walk takes another).
    private readonly Stack<List<PlayerActionIntent>> _planSnapshots = new();
    private readonly Stack<List<long>> _reelPlanIds = new();

    private int _firstActionStageId;
    private int _firstActionTurn;
    private bool _hasPlannedPlayerActionThisTurn;

    public int FirstActionTrackedStageId => _firstActionStageId;
    public int FirstActionTrackedTurn => _firstActionTurn;
    public bool HasPlannedPlayerActionThisTurn => IsFirstActionTrackingCurrentTurn() && _hasPlannedPlayerActionThisTurn;

    private TurnEngine? Engine => _machine.Context.TurnEngine;

    private StageConditionalEffectProcessor? ConditionalEffects => Battle?.ConditionalEffectProcessor;

    public void ResetFirstActionTracking()
    {
        _firstActionStageId = 0;
        _firstActionTurn = 0;
        _hasPlannedPlayerActionThisTurn = false;
    }

    private int CurrentStageId => _machine.FirstActionStageKey;

    public bool IsFirstActionTrackingCurrentTurn() =>
        CurrentStageId == _firstActionStageId && (Battle?.CurrentTurn ?? 0) == _firstActionTurn;

    /// <summary>True for the first action planned in a turn of a stage, also across respins of that turn.</summary>
    public bool MarkPlayerActionPlanned()
    {
        if (IsFirstActionTrackingCurrentTurn())
        {
            var had = _hasPlannedPlayerActionThisTurn;
            _hasPlannedPlayerActionThisTurn = true;
            return !had;
        }

        _firstActionStageId = CurrentStageId;
        _firstActionTurn = Battle?.CurrentTurn ?? 0;
        _hasPlannedPlayerActionThisTurn = true;
        return true;
    }

    // ---- planning ----

    public SlotMachineController.PlanActionResult PlanStoppedReelAction(int index, bool insertAtFront)
    {
        if (index < 0 || index >= Reels.Count || Reels[index].ResultSymbol?.symbloItem == null)
        {
            return SlotMachineController.PlanActionResult.Failed;
        }

        var dataId = Reels[index].ResultDataId;
        var info = Battle?.PlayerInventory.Deck?.GetSymbolInfo(dataId);
        var symbolData = TableBootstrap.SymbolItem.Get(dataId);
        if (info == null || symbolData == null)
        {
            return SlotMachineController.PlanActionResult.Failed;
        }

        if (info.IsLocked)
        {
            return SlotMachineController.PlanActionResult.Blocked;
        }

        var controller = _machine.GetPlayerObject()?.BattleActionController;
        var action = FindActiveSkill(controller, symbolData.skillId);
        if (action == null)
        {
            return SlotMachineController.PlanActionResult.Failed;
        }

        var plan = CreatePlannedSlotAction(index, info, action, symbolData.symbolType, symbolData.actionTagIds, playImpact: true);
        if (action.SearchTarget())
        {
            plan.Target = action.targetingInfo.mTarget;
        }

        ResolveDoubleAction(plan);
        plan.Context = BuildActionContext(plan);
        PlayerPlan.Add(plan, insertAtFront ? 0 : -1);
        _machine.TriggerActionPlanAdded(plan, MarkPlayerActionPlanned());
        _machine.TriggerBurst(plan);
        return SlotMachineController.PlanActionResult.Created;
    }

    // The first active skill of that id (a loop: every reel stop plans through here).
    private static BattleAction? FindActiveSkill(BattleActionController? controller, int skillId)
    {
        var actions = controller?.activeSkillList;
        if (actions == null)
        {
            return null;
        }

        for (var i = 0; i < actions.Count; i++)
        {
            if (actions[i].skill?.id == skillId)
            {
                return actions[i];
            }
        }

        return null;
    }

    public PlayerActionIntent CreatePlannedSlotAction(int index, SymbolInfo info, BattleAction? action, SymbolType symbolType, IReadOnlyList<int>? actionTagIds, bool playImpact)
    {
        var plan = PlayerActionIntent.Take();
        plan.Action = action;
        plan.SymbolType = symbolType;
        plan.SymbolInfo = info;
        plan.SpinId = SpinId;
        plan.ReelIndex = index;
        plan.SetActionTagIds(actionTagIds);
        plan.AttackRoll = (decimal)GlobalRandom.Value;
        plan.PierceRoll = (decimal)GlobalRandom.Value;
        plan.ShieldRoll = (decimal)GlobalRandom.Value;
        plan.RecoveryRoll = (decimal)GlobalRandom.Value;
        plan.CurrencyRoll = (decimal)GlobalRandom.Value;
        plan.CurrencyBonusRoll = GlobalRandom.Range(0, 100);
        plan.PlayImpact = playImpact;
        plan.BurstKind = _machine.ResolveBurstKind(index);
        plan.ChainId = plan.IntentId;
        return plan;
    }

    public void ResolveDoubleAction(PlayerActionIntent plan)
    {
        if (Battle is { IsChapterContent: true } && tovask.Tutorial.TutorialScenarioService.TryGetProcOverride(tovask.Tutorial.TutorialProcType.DoubleAction, plan.ReelIndex, out var forced))
        {
            plan.IsDoubleAction = forced;
        }
        else
        {
            var chance = (float)((plan.SymbolInfo as IStageStatus)?.GetStatus(StatusItem.doubleChance) ?? 0m);
            plan.IsDoubleAction = chance > GlobalRandom.Range(0, 100);
        }

        if (plan.IsDoubleAction)
        {
            _machine.Context.Presenter.ShowGearToastFromDeck(Battle, StatusItem.doubleChance, plan.SymbolInfo);
        }

        if (plan.IsDoubleAction && plan.ReelIndex >= 0 && plan.ReelIndex < Reels.Count)
        {
            Reels[plan.ReelIndex].slotCell.TriggerDoubleVFX();
        }
    }

    // ---- numbers ----

    public decimal GetTriggerMultiplier(ActionBurstKind burstKind, SymbolInfo? symbolInfo) =>
        SlotSettlementHelper.GetTriggerMultiplier(burstKind, symbolInfo as IStageStatus);

    public decimal GetCritMultiplier(PlayerActionIntent plan) => GetTriggerMultiplier(plan.BurstKind, plan.SymbolInfo);

    public int CalculateCurrencyReward(PlayerActionIntent plan, out bool bonusTriggered) =>
        SlotSettlementHelper.CalculateCurrencyReward(plan.SymbolInfo as IStageStatus, GetCritMultiplier(plan), plan.CurrencyRoll, plan.CurrencyBonusRoll, out bonusTriggered);

    /// <summary>All numbers of a reel intent from its symbol's stats, its rolls and the reel's burst marks.</summary>
    public ActionContext BuildActionContext(PlayerActionIntent plan)
    {
        var m = GetCritMultiplier(plan);
        plan.TriggerMultiplier = m;
        _machine.ResolveConditionalEffectValue(plan, m);

        var stat = plan.SymbolInfo as IStageStatus;
        var success = SlotSettlementHelper.IsPartOfPotentialChain(plan.ReelIndex, Reels, Battle?.Player)
                      || (plan.ReelIndex >= 0 && plan.ReelIndex < Reels.Count && (Reels[plan.ReelIndex].IsBursted || Reels[plan.ReelIndex].IsFullBursted));
        var symbolData = plan.SymbolInfo?.symbloItem != null ? TableBootstrap.SymbolItem.Get(plan.SymbolInfo.symbloItem.dataId) : null;

        // The pending intents are composed again after every reel stop; the same inputs under unchanged stats give the
        // same context, so it is kept with its inputs.
        // A symbol's stats read its deck owner's camp modifiers alone, so the other camp's changes leave its context.
        var modifiers = plan.SymbolInfo?.tuningDeck.owner?.StatModifiers;
        var epoch = modifiers != null ? (StatEpoch.OutsideModifiers * 2) + 1 : StatEpoch.Current * 2;
        var inputs = new ComposeInputs(epoch, modifiers, modifiers?.EntryVersion ?? 0, stat, symbolData, m, success, plan.AttackRoll, plan.PierceRoll, plan.ShieldRoll,
            plan.RecoveryRoll, plan.CurrencyRoll, plan.CurrencyBonusRoll, plan.IsDoubleAction);
        if (plan.HasComposed && plan.ComposedInputs.Equals(inputs))
        {
            return plan.ComposedContext;
        }

        var context = ComposeActionContext(stat, plan, m, success, symbolData);
        plan.ComposedInputs = inputs;
        plan.ComposedContext = context;
        plan.HasComposed = true;
        return context;
    }

    /// <summary>Everything <see cref="ComposeActionContext"/> reads, with the stat counter (its kind in the low bit, as
    /// <see cref="StatSums"/> keeps it) and the one modifier manager read with its version standing for the stat values.</summary>
    internal readonly record struct ComposeInputs(long StatEpoch, StatModifierManager? Modifiers, int ModifierVersion, IStageStatus? Stat, SymbolItemData? SymbolData, decimal Multiplier,
        bool BurstSuccess, decimal AttackRoll, decimal PierceRoll, decimal ShieldRoll, decimal RecoveryRoll, decimal CurrencyRoll,
        int CurrencyBonusRoll, bool IsDoubleAction);

    /// <summary>The context of a reel action from its stat source, rolls, burst multiplier and burst success.</summary>
    public static ActionContext ComposeActionContext(IStageStatus? stat, PlayerActionIntent plan, decimal m, bool burstSuccess, SymbolItemData? symbolData)
    {
        var attack = SlotSettlementHelper.CalculateBasePower(stat, StatusItem.atkMul, StatusItem.atkMul_min, StatusItem.atkMul_max, StatusItem.atkMul_factor, plan.AttackRoll);
        var pierce = SlotSettlementHelper.CalculateBasePower(stat, StatusItem.pierceMul, StatusItem.pierceMul_min, StatusItem.pierceMul_max, StatusItem.pierceMul_factor, plan.PierceRoll);
        var shield = SlotSettlementHelper.CalculateBasePower(stat, StatusItem.shieldMul, StatusItem.shieldMul_min, StatusItem.shieldMul_max, StatusItem.shieldMul_factor, plan.ShieldRoll);
        var recovery = SlotSettlementHelper.CalculateBasePower(stat, StatusItem.recovery, StatusItem.recovery_min, StatusItem.recovery_max, StatusItem.recovery_factor, plan.RecoveryRoll);

        decimal attackMul = 1m, shieldMul = 1m;
        var atkValue = stat?.GetStatus(burstSuccess ? StatusItem.burstSuccessAtkMul : StatusItem.burstFailAtkMul) ?? 0m;
        var shieldValue = stat?.GetStatus(burstSuccess ? StatusItem.burstSuccessShieldMul : StatusItem.burstFailShieldMul) ?? 0m;
        if (atkValue > 0m)
        {
            attackMul = atkValue * 0.01m;
        }

        if (shieldValue > 0m)
        {
            shieldMul = shieldValue * 0.01m;
        }

        var currencyBonus = (stat?.GetStatus(StatusItem.atkMul_currencyFactor) ?? 0m) * 0.01m;
        var shieldBonus = (stat?.GetStatus(StatusItem.atkMul_shieldFactor) ?? 0m) * 0.01m;

        var ctx = ActionContext.Create(
            stat,
            symbolData?.animation ?? string.Empty,
            atkMul: attack * m * attackMul,
            pierceAtkMul: pierce * m * attackMul,
            shieldMul: shield * m * shieldMul,
            recoveryMul: recovery * m,
            atkCurrencyBonus: currencyBonus,
            atkShieldBonus: shieldBonus,
            symbolData?.actionEffect ?? CharacterEffect.Default(),
            symbolData?.hitEffect ?? CharacterEffect.Default());
        ctx.currencyReward = SlotSettlementHelper.CalculateCurrencyReward(stat, m, plan.CurrencyRoll, plan.CurrencyBonusRoll, out var triggered);
        ctx.currencyBonusTriggered = triggered;
        ctx.hitCnt = plan.IsDoubleAction ? 2 : 1;
        return ctx;
    }

    public bool HasActionContextChanged(ActionContext before, ActionContext after) => SlotSettlementHelper.HasActionContextChanged(before, after);

    public void RefreshAllPendingSlotIntents(bool forceNotify)
    {
        if (PlayerPlan.Count == 0)
        {
            return;
        }

        // A copy of the plan: an update's listeners may change it while it is walked.
        var intents = _planSnapshots.Count > 0 ? _planSnapshots.Pop() : new List<PlayerActionIntent>();
        PlayerPlan.GetAll(intents);
        try
        {
            RefreshPendingSlotIntents(intents, forceNotify);
        }
        finally
        {
            intents.Clear();
            _planSnapshots.Push(intents);
        }
    }

    private void RefreshPendingSlotIntents(List<PlayerActionIntent> intents, bool forceNotify)
    {
        foreach (var intent in intents)
        {
            if (intent.IsConditionalEffectIntent)
            {
                if (forceNotify)
                {
                    PlayerPlan.Update(intent);
                }

                continue;
            }

            var oldKind = intent.BurstKind;
            var oldContext = intent.Context;
            var oldConditional = (intent.HasConditionalEffectValue, intent.ConditionalEffectData?.id ?? 0, intent.ConditionalEffectValue,
                intent.ConditionalEffectStatusItem);
            intent.BurstKind = _machine.ResolveBurstKind(intent.ReelIndex);
            var ctx = BuildActionContext(intent);
            var conditional = (intent.HasConditionalEffectValue, intent.ConditionalEffectData?.id ?? 0, intent.ConditionalEffectValue,
                intent.ConditionalEffectStatusItem);
            if (oldKind == intent.BurstKind && oldConditional == conditional && !forceNotify && !HasActionContextChanged(oldContext, ctx))
            {
                continue;
            }

            intent.Context = ctx;
            PlayerPlan.Update(intent);
        }
    }

    /// <summary>The ids of the intents of the current spin planned for the reel, in plan order: a new list, or
    /// <paramref name="into"/> emptied and filled for a caller that keeps one (a stop and a settling, in play).</summary>
    public List<long> GetPendingPlanIdsForReel(int index, List<long>? into = null)
    {
        into ??= new List<long>();
        into.Clear();
        PendingPlansForReel(index, into);
        return into;
    }

    /// <summary>Counts the intents of the current spin planned for the reel, over a snapshot of the plan, and adds their
    /// ids to <paramref name="ids"/>.</summary>
    private int PendingPlansForReel(int index, List<long> ids)
    {
        var intents = _planSnapshots.Count > 0 ? _planSnapshots.Pop() : new List<PlayerActionIntent>();
        PlayerPlan.GetAll(intents);
        var spinId = SpinId;
        var count = 0;
        foreach (var intent in intents)
        {
            if (intent.SpinId == spinId && intent.ReelIndex == index)
            {
                count++;
                ids.Add(intent.IntentId);
            }
        }

        intents.Clear();
        _planSnapshots.Push(intents);
        return count;
    }
}
