/*
 * Checks what a battle action does to its target, its caster and the player's run when it is
 * applied, queued or described. A test spawns units on a small battlefield, builds a BattleAction
 * from a skill row and passes it an intent made by Aimed or by FromAction. It then reads hit
 * points, buffs, currency or the waitlist. The host with its tables must exist before the stage is
 * built, which the field initializer ensures by running ahead of the constructor body.
 */
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class ActionApplicationTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();
    private readonly StageManager _stage;

    public ActionApplicationTests()
    {
        _stage = new GameObject("stage").AddComponent<StageManager>();
        _stage.objectManager = BattleUnitTemplates.BuildBattlefield(null);
        _stage.SlotBattle = new SlotBattleInfo();
    }

    public void Dispose()
    {
        _host.Dispose();
        // Tables are static, so they are cleared for the next test class.
        TableBootstrap.Clear();
    }

    /// <summary>
    /// Gives the unit 1000 hit points and activates it in the stage's object manager. The
    /// retargeting test depends on this, as it expects a second living unit to be found there.
    /// </summary>
    private async Task<CharacterObject> Unit(CampType camp, params (StatusItem, decimal)[] stats)
    {
        var unit = await BattleFixture.SpawnUnit(camp, 1000m, stats: stats);
        _stage.objectManager!.ActiveObject(unit);
        return unit;
    }

    /// <summary>
    /// Points the action's own targeting at the target as well as the intent. The pierce multiplier
    /// is set on the context before the intent is built from it.
    /// </summary>
    private static ActionExecutionIntent Aimed(BattleAction action, StageObject target, decimal pierceMul = 0m)
    {
        var context = ActionContext.Default();
        context.pierceAtkMul = pierceMul;
        action.targetingInfo.TargetOn(target);
        return ActionExecutionIntent.FromAction(action, context, SymbolType.Atk, null, target, ActionBurstKind.None, 1m);
    }

    /// <summary>
    /// Chances of 0 and 100 make the roll certain. The third case has full chance but is the second
    /// hit, so no paralysis follows. Damage is the same in each case: 10 attack at 100 percent
    /// power takes 1000 to 990.
    /// </summary>
    [Theory]
    [InlineData(100, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(100, 2, false)]
    public async Task Paralysis_is_rolled_on_the_first_hit_of_an_enemy_targeting_skill(int chance, int hit, bool paralysed)
    {
        var caster = await Unit(CampType.Enemy, (StatusItem.paralyzeChance, chance), (StatusItem.atk, 10m));
        var target = await Unit(CampType.Player);
        var action = new BattleAction(caster, SkillTypes.ActiveSkill, BattleFixture.Skill(7001, "actionType=Attack", "skillPower=100", "targetGroup=Enemy"));

        action.ApplyAction(Aimed(action, target), hit, 1);

        Assert.Equal(paralysed, target.IsEnterBuff(BuffTypes.Paralyze));
        Assert.Equal(990m, target.currentHP);
    }

    /// <summary>
    /// The run holds 30. A theft of 31 takes nothing, not even the 30 that is there, while a theft
    /// of 20 leaves 10.
    /// </summary>
    [Theory]
    [InlineData(31, 30)]
    [InlineData(20, 10)]
    public async Task Scrap_theft_takes_from_the_players_run_only_when_it_holds_enough(int power, int left)
    {
        var caster = await Unit(CampType.Enemy);
        var target = await Unit(CampType.Player);
        _stage.SlotBattle!.PlayerInventory.AddCurrency(30, false);
        var action = new BattleAction(caster, SkillTypes.ActiveSkill, BattleFixture.Skill(7002, "actionType=StealCurrency", $"skillPower={power}"));

        action.ApplyAction(Aimed(action, target), 1, 1);

        Assert.Equal(left, _stage.SlotBattle.PlayerInventory.StageCurrency);
    }

    [Fact]
    public async Task A_next_pierce_bonus_raises_every_hit_of_one_use_and_is_consumed_once_at_its_end()
    {
        var caster = await Unit(CampType.Player, (StatusItem.atk, 100m));
        var target = await Unit(CampType.Enemy);
        caster.ApplyBuffById(210503001, caster, 1);
        Assert.Equal(50m, caster.BuffManager!.GetValue(BuffTypes.NextPierceDamageUp));
        var action = new BattleAction(caster, SkillTypes.ActiveSkill, BattleFixture.Skill(7003, "actionType=Attack", "skillPower=100", "cooldownTurns=0"));
        action.StartAction();

        action.ApplyAction(Aimed(action, target, pierceMul: 1m), 1, 1);
        action.ApplyAction(Aimed(action, target, pierceMul: 1m), 2, 1);

        // Each hit deals 100 plain damage and 100 pierce damage raised to 150 by the buff, so two
        // hits take 500. Had the first hit used up the buff, the second would deal 200.
        Assert.Equal(1000m - 2 * (100m + 150m), target.currentHP);
        // Ending the action is what spends the bonus, so an action that is started must also be
        // ended.
        action.EndAction();
        Assert.Equal(0m, caster.BuffManager.GetValue(BuffTypes.NextPierceDamageUp));
    }

    [Fact]
    public async Task A_queued_intent_whose_target_died_is_retargeted_and_dropped_when_nobody_is_left()
    {
        var caster = await Unit(CampType.Enemy, (StatusItem.atk, 10m));
        var first = await Unit(CampType.Player);
        var second = await Unit(CampType.Player);
        var waitlist = caster.BattleActionController!.waitlist;
        var action = new BattleAction(caster, SkillTypes.ActiveSkill, BattleFixture.Skill(7005, "actionType=Attack", "skillPower=100", "cooldownTurns=0"));
        var cancelled = new List<long>();
        waitlist.OnExecutionTransition += t =>
        {
            if (t.TransitionType == ActionExecutionTransitionType.Canceled)
            {
                cancelled.Add(t.Intent.IntentId);
            }
        };

        var intent = ActionExecutionIntent.FromAction(action, ActionContext.Default(), SymbolType.Atk, null, first, ActionBurstKind.None, 1m);
        Assert.True(waitlist.ReadyAction(ref intent));
        // 5000 damage against 1000 hit points is sure to kill.
        first.Damage(5000m, true, false, true);
        // The waitlist looks at the target again when the intent is fetched, not when it was
        // queued.
        Assert.Same(second, waitlist.GetReadyAction()!.Value.Target);

        second.Damage(5000m, true, false, true);
        Assert.Null(waitlist.GetReadyAction());
        // One cancellation under the queued id shows that retargeting kept the intent's identity.
        Assert.Equal(new[] { intent.IntentId }, cancelled);
    }

    [Fact]
    public async Task A_buff_skill_shows_its_buff_name_when_the_buff_displays_the_name_only()
    {
        var caster = await Unit(CampType.Player);
        var action = new BattleAction(caster, SkillTypes.AutoSkill, TableBootstrap.Skill.Get(202103002));
        // The name is read from the buff row, so rewording the table does not break the test.
        var buff = TableBootstrap.Buff.Get(210401001)!;
        var intent = ActionExecutionIntent.FromAction(action);

        var display = ActionIntentUtility.GetExpectedActionDisplay(intent, null);

        Assert.Equal(EffectIntentDisplayMode.NameOnly, display.Mode);
        Assert.Equal(buff.name, display.NameText);
        Assert.Equal(string.Empty, display.ValueText);
        Assert.Equal(buff.name, intent.GetExpectedActionText(null));
    }

    [Fact]
    public async Task A_replaced_caster_makes_the_action_do_nothing()
    {
        var caster = await Unit(CampType.Enemy, (StatusItem.atk, 10m));
        var target = await Unit(CampType.Player);
        var action = new BattleAction(caster, SkillTypes.ActiveSkill, BattleFixture.Skill(7004, "actionType=Attack", "skillPower=100"));
        // The swap comes after the action was built, so the character object is the same but the
        // unit behind it is not. A live action would take 10 hit points here.
        caster.SetUnit(new StageCharacter(null, FormationSlot.Front, CampType.Enemy));

        action.ApplyAction(Aimed(action, target), 1, 1);

        Assert.Equal(1000m, target.currentHP);
    }
}
