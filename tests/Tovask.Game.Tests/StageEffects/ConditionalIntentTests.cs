
/*
 * Checks how conditional effects add repeats and skills to the slot machine's player plan, and how
 * an intent's action context is composed. The constructor builds a run at chapter 1's normal stage
 * and a machine on it, both shared by the helpers. A test first awaits ShowPlayer, plans a source
 * intent with Plan, wraps it with ContextOf as the trigger of an effect, and then reads the plan
 * back in order.
 */
namespace tovask.Tests.Game.StageEffects;

/// <summary>Conditional intents that effects insert into the player's turn plan of the slot machine.</summary>
[Collection("Global")]
public sealed class ConditionalIntentTests : IDisposable
{
    /// <summary>
    /// Plan reads this symbol from the run's deck without granting it, so the starting deck has to
    /// hold it; ChargedSymbol is granted by the test that uses it.
    /// </summary>
    private const int Symbol = 104001001;
    private const int Skill = 202101001;
    private const int ChargedSymbol = 104004001;
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine and tables stand by the
    /// time the run and machine are built there.
    /// </summary>
    private readonly StageEffectsFixture _fixture = new();
    private readonly SlotBattleInfo _run;
    private readonly SlotMachineController _machine;
    private readonly StageObjectManager _objects;

    public ConditionalIntentTests()
    {
        _run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage);
        _machine = StageEffectsFixture.Machine(_run, out _objects);
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so no run or plan carries over; the engine and
    /// tables are global and have to be released here.
    /// </summary>
    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Has to be awaited before Plan, which reaches the basic action through the scene unit's
    /// controller; Primary is null until the units are shown.
    /// </summary>
    private async Task<CharacterObject> ShowPlayer()
    {
        await StageEffectsFixture.ShowUnits(_run);
        return (CharacterObject)_run.Player!.Primary!;
    }

    /// <summary>
    /// Creates the player's basic action as an attack on the given reel, composes its context and
    /// adds it to the plan.
    /// </summary>
    private SlotMachineController.PlayerActionIntent Plan(int reel, CharacterObject player)
    {
        var intent = _machine.CreatePlannedSlotAction(reel, _run.PlayerInventory.Deck.GetSymbolInfo(Symbol)!, player.BattleActionController!.GetBasicAction(),
            SymbolType.Atk, new[] { 3 }, true);
        intent.Context = _machine.BuildActionContext(intent);
        _machine.PlayerPlan.Add(intent);
        return intent;
    }

    /// <summary>
    /// Reads reel, chain and depth off the intent at the time of the call, so a repeat passed in
    /// brings its own depth with it.
    /// </summary>
    private StageConditionalEffectTriggerContext ContextOf(SlotMachineController.PlayerActionIntent intent) =>
        StageConditionalEffectTriggerContext.CreateAction(_run, intent, intent.ReelIndex, intent.ChainId, intent.TriggerDepth, false, 0);

    /// <summary>
    /// Ids in plan order, so comparing them checks position as well as membership.
    /// </summary>
    private long[] PlanIds() => _machine.PlayerPlan.GetAll().Select(p => p.IntentId).ToArray();

    [Fact]
    public async Task A_repeat_joins_the_plan_behind_its_source_and_earlier_repeats_of_its_chain_one_level_deeper()
    {
        var player = await ShowPlayer();
        var first = Plan(0, player);
        var second = Plan(1, player);

        Assert.True(_machine.TryRepeatSourceActionIntent(ContextOf(first), out var repeatId));
        Assert.True(_machine.TryRepeatSourceActionIntent(ContextOf(first), out var secondRepeatId));

        // Both repeats come from the same source, yet the second goes behind the first repeat and
        // not directly behind the source. The whole chain stays ahead of the intent on the next
        // reel.
        Assert.Equal(new[] { first.IntentId, repeatId, secondRepeatId, second.IntentId }, PlanIds());
        _machine.PlayerPlan.TryGet(repeatId, out var repeat);
        // The repeat keeps the chain id and stands at depth 1, one below its source at 0; it hits
        // once and plays no impact.
        Assert.Equal((true, 1, first.ChainId, 1, false), (repeat!.IsConditionalEffectIntent, repeat.TriggerDepth, repeat.ChainId, repeat.Context.hitCnt, repeat.PlayImpact));
        Assert.Equal((first.Action, first.ReelIndex, first.BurstKind), (repeat.Action, repeat.ReelIndex, repeat.BurstKind));
        Assert.Equal(first.ActionTagIds, repeat.ActionTagIds);

        // A repeat is never repeated again, so chains stay finite.
        Assert.False(_machine.CanRepeatSourceActionIntent(ContextOf(repeat)));
    }

    [Fact]
    public async Task A_planned_intent_is_composed_again_after_a_stat_or_roll_change()
    {
        var player = await ShowPlayer();
        var intent = Plan(0, player);
        var first = intent.Context;
        // With no input changed, composing again has to give the same multiplier, the baseline for
        // the comparisons below.
        Assert.Equal(first.atkMul, _machine.BuildActionContext(intent).atkMul);

        // The symbol reads its owner's camp modifiers: a change of them composes it again, one of the other camp's not.
        var camps = _run.Player!.statModifierManager!;
        camps.GetManager(CampType.Enemy).AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "card", StatusItem.atkMul, 30m);
        Assert.Equal(first.atkMul, _machine.BuildActionContext(intent).atkMul);
        camps.GetManager(CampType.Player).AddModifier(StatModifierOrigin.BattleCard, StatModifierLifetime.Chapter, "card", StatusItem.atkMul, 30m);
        var campStronger = _machine.BuildActionContext(intent);
        Assert.True(campStronger.atkMul > first.atkMul);

        // This goes on the symbol itself, on top of the camp modifier, so the result is compared
        // with campStronger and not with first.
        intent.SymbolInfo!.AddStatus(StatusItem.atkMul, 50m);
        var stronger = _machine.BuildActionContext(intent);
        Assert.True(stronger.atkMul > campStronger.atkMul);

        intent.IsDoubleAction = !intent.IsDoubleAction;
        Assert.NotEqual(stronger.hitCnt, _machine.BuildActionContext(intent).hitCnt);

        intent.SymbolInfo.AddStatus(StatusItem.atkMul_max, 40m); // the attack roll now places the value
        intent.AttackRoll = 0m;
        var low = _machine.BuildActionContext(intent);
        intent.AttackRoll = 1m;
        var high = _machine.BuildActionContext(intent);
        Assert.True(high.atkMul > low.atkMul);
        // No input changes after high was built, so composing afresh has to give an equal context;
        // a difference would mean a kept part was out of date.
        intent.ForgetComposed();
        Assert.Equal(_machine.BuildActionContext(intent), high);
    }

    [Fact]
    public async Task Nothing_is_inserted_for_a_source_that_left_the_plan_or_a_player_unable_to_act()
    {
        var player = await ShowPlayer();
        var source = Plan(0, player);
        // Built while the source is still planned, so the refusal after its removal comes from
        // looking at the plan and not at the context.
        var context = ContextOf(source);
        _machine.PlayerPlan.TryRemove(source.IntentId, ActionIntentChangeType.Executed, out _);
        Assert.False(_machine.CanRepeatSourceActionIntent(context));

        // This intent stays in the plan, which leaves the player's death as the reason for the
        // refusal.
        var next = Plan(1, player);
        _run.Player!.Death();
        Assert.False(_machine.CanRepeatSourceActionIntent(ContextOf(next)));
        Assert.False(_machine.CanRepeatSourceActionIntent(null));
    }

    [Fact]
    public async Task A_conditional_skill_needs_the_player_on_the_battlefield_and_joins_without_a_burst()
    {
        var player = await ShowPlayer();
        var source = Plan(0, player);
        // Showing the unit is not enough: the skill is refused until ActiveObject puts the player
        // on the battlefield.
        Assert.False(_machine.CanInsertConditionalSkillIntent(ContextOf(source), Skill));

        _objects.ActiveObject(player);
        // Only the skill id differs between this call and the next, so the refusal is down to the
        // id 999.
        Assert.False(_machine.CanInsertConditionalSkillIntent(ContextOf(source), 999));
        Assert.True(_machine.TryInsertConditionalSkillIntent(ContextOf(source), Skill));

        // The source is at index 0, and the inserted skill follows it directly.
        var inserted = _machine.PlayerPlan.GetAll()[1];
        Assert.Equal((Skill, ActionBurstKind.None, 1m, 1, true), (inserted.Action!.skill!.id, inserted.BurstKind, inserted.TriggerMultiplier,
            inserted.TriggerDepth, inserted.IsConditionalEffectIntent));
        Assert.Equal((source.SpinId, source.ReelIndex, source.ChainId), (inserted.SpinId, inserted.ReelIndex, inserted.ChainId));
    }

    [Fact]
    public async Task A_conditional_skills_action_serves_a_later_insertion_as_new_once_handed_back_and_no_longer_queued()
    {
        var player = await ShowPlayer();
        _objects.ActiveObject(player);
        var source = Plan(0, player);
        // With one source in the plan, each insertion lands behind the earlier ones of its chain,
        // so the last entry is the new one.
        SlotMachineController.PlayerActionIntent Insert()
        {
            Assert.True(_machine.TryInsertConditionalSkillIntent(ContextOf(source), Skill));
            return _machine.PlayerPlan.GetAll()[^1];
        }

        var first = Insert();
        var action = first.Action!;
        // The first intent is still planned and owns its action, so the second insertion needs
        // another one.
        Assert.NotSame(action, Insert().Action);

        // Handed back while its action waits in the player's wait list: a later insertion leaves it there.
        var waitlist = player.BattleActionController!.waitlist;
        Assert.True(waitlist.ReadyAction(action));
        // A value left from use, which shows at the end whether the action was reset before it was
        // given out again.
        action.useCount = 3;
        // Taken out of the plan before it is returned, so the plan holds no intent whose parts may
        // be handed out again.
        _machine.PlayerPlan.TryRemove(first.IntentId, ActionIntentChangeType.Executed, out _);
        SlotMachineController.PlayerActionIntent.Return(first);
        Assert.NotSame(action, Insert().Action);

        // Emptying the wait list lifts the last hold on the action, which may now be reused.
        waitlist.CancelAllAction();
        // Four insertions, so the check does not depend on which action is handed out first.
        var later = Enumerable.Range(0, 4).Select(_ => Insert().Action!).ToList();
        Assert.Contains(action, later);
        Assert.Equal((0, player.uuid), (action.useCount, action.casterId));
    }

    /// <summary>
    /// Both rows use the same symbol and differ in the symbol type: as Buff the intent carries the
    /// value 8, as Atk it has no value, status item or effect data.
    /// </summary>
    [Theory]
    [InlineData(SymbolType.Buff, true, 8)]
    [InlineData(SymbolType.Atk, false, 0)]
    public async Task A_buff_symbol_intent_carries_the_value_of_its_before_settle_stat_effect(SymbolType symbolType, bool has, int value)
    {
        var player = await ShowPlayer();
        Assert.True(_run.PlayerInventory.GrantItem(StageItemVMFactory.GetRuntimeVM(ChargedSymbol, 1)!));
        var intent = _machine.CreatePlannedSlotAction(0, _run.PlayerInventory.Deck.GetSymbolInfo(ChargedSymbol)!,
            player.BattleActionController!.GetBasicAction(), symbolType, null, true);

        intent.Context = _machine.BuildActionContext(intent);

        Assert.Equal((has, (decimal)value), (intent.HasConditionalEffectValue, intent.ConditionalEffectValue));
        Assert.Equal(has ? (StatusItem)11002002 : StatusItem.None, intent.ConditionalEffectStatusItem);
        Assert.Equal(has, intent.ConditionalEffectData != null);
    }

    [Fact]
    public async Task A_full_burst_inserts_the_burst_skill_and_requests_a_respin_once_per_turn()
    {
        // Symbol 104009004 casts skill 202400003 on a burst, support 105000016 requests a respin on a full burst;
        // both once a turn.
        var player = await ShowPlayer();
        _objects.ActiveObject(player);
        Assert.True(_run.PlayerInventory.GrantItem(StageItemVMFactory.GetRuntimeVM(104009004, 1)!));
        Assert.True(_run.PlayerInventory.GrantItem(StageItemVMFactory.GetRuntimeVM(105000016, 1)!));
        _run.StageStart();
        var source = Plan(0, player);
        // Set by hand, because Plan creates the intent without choosing a burst and both effects
        // depend on one.
        source.BurstKind = ActionBurstKind.FullBurst;

        _machine.TriggerBurst(source);
        // The second trigger falls in the same turn and must add nothing: the plan stays at source
        // plus one skill, and the respin count at 1 instead of 2.
        _machine.TriggerBurst(source);

        var plan = _machine.PlayerPlan.GetAll();
        Assert.Equal(2, plan.Length);
        Assert.Equal((202400003, true), (plan[1].Action!.skill!.id, plan[1].IsConditionalEffectIntent));
        Assert.Equal(1, _run.PendingPotentialRespinCount);
    }
}
