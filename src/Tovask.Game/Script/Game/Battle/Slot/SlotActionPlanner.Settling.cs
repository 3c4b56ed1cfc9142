using System.Runtime.CompilerServices;
using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;
using PlayerActionIntent = tovask.Roulette.SlotMachineController.PlayerActionIntent;

namespace tovask;

/// <summary>The settling of a stopped reel: its planned actions run, the scrap they give, then its rerolls.</summary>
internal sealed partial class SlotActionPlanner
{
    // ---- execution and settlement ----

    // The settling routines end on a stop (their token cancelled, or their wait) by returning true where the
    // cancellation error would have been thrown, with the same clean-up on the way out and nothing more. They wait in
    // boxes of the main loop's lists, made ahead (KeepSettlingBoxes): a reel's reroll settles inside the settling it
    // came from, so several wait at once, more than the runtime's pooling keeps.

    // A reroll's settling waits inside the one before: the first, then one per normal reroll up to the default limit
    // and the special one; planned actions settling another reel inside them, a few deep.
    private const int SettlingsTogether = 2 + SlotMachineController._MAX_REROLL_LIMIT;
    private const int PlannedSettlingsTogether = 4;

    /// <summary>Makes ahead the boxes of the settling routines' waits, so that rerolls in play make none.</summary>
    public static void KeepSettlingBoxes()
    {
        MainLoopRoutineBuilder.KeepBoxes(typeof(SlotActionPlanner), nameof(SettleSingleReelAsync), SettlingsTogether);
        MainLoopRoutineBuilder.KeepBoxes(typeof(SlotActionPlanner), nameof(ExecutePlannedReelActions), PlannedSettlingsTogether);
        MainLoopRoutineBuilder.KeepBoxes(typeof(SlotActionPlanner), nameof(SettlePlannedReelActions), PlannedSettlingsTogether);
    }

    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder<>))]
    public async ValueTask<bool> ExecutePlannedReelActions(int index, SymbolInfo info, CancellationToken ct)
    {
        // The settling's context is kept for the next reel once the settling is over (nothing keeps it past its triggers).
        var settleContext = StageConditionalEffectTriggerContext.RentSymbolSettle(Battle, info, index,
            GetTriggerMultiplier(_machine.ResolveBurstKind(index), info));
        try
        {
            return await SettlePlannedReelActions(index, info, settleContext, ct).Resume();
        }
        finally
        {
            StageConditionalEffectTriggerContext.Return(settleContext);
        }
    }

    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder<>))]
    private async ValueTask<bool> SettlePlannedReelActions(int index, SymbolInfo info, StageConditionalEffectTriggerContext settleContext, CancellationToken ct)
    {
        ConditionalEffects?.Trigger(StageConditionalEffectTriggerType.SymbolSettleBefore, settleContext);
        var playerObject = _machine.GetPlayerObject();
        var controller = playerObject?.BattleActionController;
        if (controller == null)
        {
            ConditionalEffects?.Trigger(StageConditionalEffectTriggerType.SymbolSettleAfter, settleContext);
            return false;
        }

        // The reel's intent ids, in a list used again by the next reel (settling one reel can settle another inside it,
        // so each settling takes its own list from the kept ones).
        var ids = _reelPlanIds.Count > 0 ? _reelPlanIds.Pop() : new List<long>();
        try
        {
            GetPendingPlanIdsForReel(index, ids);
            if (ids.Count == 0)
            {
                Log.Error("[SlotIntent] Planned intent is missing. " +
                          string.Format(CultureInfo.InvariantCulture, "SpinId:{0}, ReelIndex:{1}, SymbolId:{2}", SpinId, index, SlotReel.DataIdOf(info)));
                ConditionalEffects?.Trigger(StageConditionalEffectTriggerType.SymbolSettleAfter, settleContext);
                return false;
            }

            foreach (var id in ids)
            {
                if (!PlayerPlan.TryGet(id, out var intent) || intent == null)
                {
                    continue;
                }

                var execution = ActionExecutionIntent.FromAction(intent.Action, intent.Context, intent.SymbolType, intent.ActionTagIds, intent.Target, intent.BurstKind, intent.TriggerMultiplier);
                execution.IntentId = intent.IntentId;
                var result = await ActionExecutionQueueBridge.EnqueueAndWaitForStartOrStopAsync(controller.waitlist, execution, ct).Resume();
                if (result.Stopped)
                {
                    return true;
                }

                PlayerPlan.TryRemove(intent.IntentId, result.ChangeType, out _);
                if (intent.PlayImpact &&
                    (await GameTask.Delay((Engine?.actionMotionDelay ?? 0) / 1000.0, unscaled: false, ct).WasCanceled() ||
                     await Reels[index].PlayActionImpactAsync(ct).Resume()))
                {
                    // Out of the plan and stopped: nothing reads the intent any more.
                    PlayerActionIntent.Return(intent);
                    return true;
                }

                ApplyCurrencyReward(index, intent);
                if (!result.Enqueued)
                {
                    PlayerActionIntent.Return(intent);
                    continue;
                }

                while (controller.waitlist.IsIntentPendingOrRunning(intent.IntentId))
                {
                    if (await GameTask.NextFrame(ct).WasCanceled())
                    {
                        PlayerActionIntent.Return(intent);
                        return true;
                    }
                }

                while (!controller.IsEndAct)
                {
                    if (await GameTask.NextFrame(ct).WasCanceled())
                    {
                        PlayerActionIntent.Return(intent);
                        return true;
                    }
                }

                if (result.ChangeType == ActionIntentChangeType.Executed && Battle != null)
                {
                    _machine.TriggerActionAfter(intent, Battle.RegisterCompletedPlayerAction(Battle.stageData?.id ?? 0));
                }

                // Settled: out of the plan and past its last trigger, the intent serves the next reel stop.
                PlayerActionIntent.Return(intent);
            }
        }
        finally
        {
            ids.Clear();
            _reelPlanIds.Push(ids);
        }

        ConditionalEffects?.Trigger(StageConditionalEffectTriggerType.SymbolSettleAfter, settleContext);
        return false;
    }

    public void ApplyCurrencyReward(int index, PlayerActionIntent plan)
    {
        var amount = (int)Math.Floor(plan.Context.currencyReward);
        if (amount < 1 || Battle == null)
        {
            return;
        }

        if (plan.Context.currencyBonusTriggered)
        {
            _machine.Context.Presenter.ShowGearToastFromDeck(Battle, StatusItem.currencyObtainAdjActiveAmount, plan.SymbolInfo);
        }

        Battle.PlayerInventory.AddCurrency(amount, callEvent: false);
        RefreshAllPendingSlotIntents(forceNotify: true);
    }

    /// <summary>Settles one stopped reel: runs its planned actions, then rerolls it while its chances and limits allow;
    /// true when it was stopped.</summary>
    [AsyncMethodBuilder(typeof(MainLoopRoutineBuilder<>))]
    public async ValueTask<bool> SettleSingleReelAsync(int index, CancellationToken ct, int countNormal, int countSpecial)
    {
        var token = _machine.GetCurrentSpinToken(ct);
        if (token.IsCancellationRequested)
        {
            return true;
        }

        // A reel that did not stop in this spin was locked through its stops (a broken reel) and its lock lifted since,
        // as when the debuff's caster fell to an earlier reel's action: it still stands on an earlier spin's symbol and
        // planned nothing, so it sits the spin out.
        if (index >= 0 && index < Reels.Count && Reels[index].StoppedSpinId != SpinId)
        {
            return false;
        }

        _machine.Context.Presenter.PlaySound(SoundType.pisitionBoom);
        if (index < 0 || index >= Reels.Count)
        {
            return false;
        }

        var reel = Reels[index];
        if (reel.ResultSymbol == null)
        {
            return false;
        }

        var info = Battle?.PlayerInventory.Deck?.GetSymbolInfo(reel.ResultDataId);
        if (info == null)
        {
            return false;
        }

        var processDelay = (Engine?.slotProcessDelay ?? 0) / 1000.0;
        if (info.IsLocked)
        {
            if (await reel.PlayActionImpactAsync(token).Resume())
            {
                return true;
            }

            reel.ResetBurstVisuals();
            return await GameTask.Delay(processDelay, unscaled: false, token).WasCanceled();
        }

        if (await ExecutePlannedReelActions(index, info, token).Resume() ||
            await GameTask.Delay(processDelay, unscaled: false, token).WasCanceled())
        {
            return true;
        }

        var playerController = _machine.GetPlayerObject()?.BattleActionController;
        if (playerController != null)
        {
            while (!playerController.IsEndAct)
            {
                if (await GameTask.NextFrame(token).WasCanceled())
                {
                    return true;
                }
            }
        }

        reel.ResetBurstVisuals();
        if (reel.IsBursted || reel.IsFullBursted || SlotSettlementHelper.IsPartOfPotentialChain(index, Reels, Battle?.Player))
        {
            return false;
        }

        var stat = info as IStageStatus;
        var specialBefore = countSpecial;
        if (!TryTakeReroll(stat, ref countNormal, ref countSpecial, GlobalRandom.Range(0, 100), () => GlobalRandom.Range(0, 100)))
        {
            return false;
        }

        _machine.Context.Presenter.ShowGearToastFromDeck(Battle, countSpecial > specialBefore ? StatusItem.rerollChance_Special : StatusItem.rerollChance, info);

        var next = _machine.GetRandomSymbolExclude(-1);
        if (await reel.PlayRerollAsync(next, token).Resume())
        {
            return true;
        }

        _machine.OnReelStopMoment(index, reroll: true);
        if (PlanStoppedReelAction(index, insertAtFront: true) == SlotMachineController.PlanActionResult.Failed)
        {
            Log.Error("[SlotIntent] 리롤 예정 행동 생성 실패. " + string.Format(CultureInfo.InvariantCulture, "SpinId:{0}, ReelIndex:{1}", SpinId, index));
        }

        RefreshAllPendingSlotIntents(forceNotify: false);
        if (await GameTask.Delay((Engine?.slotStopDelay ?? 0) / 1000.0, unscaled: false, token).WasCanceled())
        {
            return true;
        }

        _machine.ClearAffectedReels(index);
        return await SettleSingleReelAsync(index, token, countNormal, countSpecial).Resume();
    }

    /// <summary>
    /// Decides whether a settling reel rerolls: a special reroll while under its limit and its chance beats the first
    /// draw, else a normal reroll while under its limit and its chance beats a fresh draw. Counts the reroll taken.
    /// </summary>
    public static bool TryTakeReroll(IStageStatus? symbol, ref int countNormal, ref int countSpecial, int specialDraw, Func<int> normalDraw)
    {
        var normalChance = (float)(symbol?.GetStatus(StatusItem.rerollChance) ?? 0m);
        var normalLimit = SlotSettlementHelper.ResolveNormalRerollLimit(symbol);
        var specialChance = (float)(symbol?.GetStatus(StatusItem.rerollChance_Special) ?? 0m);
        var specialLimit = SlotSettlementHelper.ResolveSpecialRerollLimit(symbol);
        if (countSpecial < specialLimit && specialChance > specialDraw)
        {
            countSpecial++;
            return true;
        }

        if (countNormal >= normalLimit || !(normalChance > normalDraw()))
        {
            return false;
        }

        countNormal++;
        return true;
    }
}
