/*
 * Checks how a unit's action controller sorts its skills into lists, cools them down, plans with
 * them, saves and restores them, and handles skills added at run time. Each test shows a unit
 * built from the same table row and works on the controller that comes with it. InitActionList
 * rebuilds the lists from the unit and the registered runtime skills, so actions have to be
 * fetched again from the lists after a rebuild.
 */
using Newtonsoft.Json.Linq;
using tovask.Engine.Hosting;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class ActionControllerTests : IDisposable
{
    /// <summary>
    /// Row id in the shipped tables; the skill ids expected in the tests belong to this row.
    /// </summary>
    private const int Knight = 101000001;
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public void Dispose()
    {
        _host.Dispose();
        TableBootstrap.Clear();
    }

    /// <summary>
    /// Built from an enemy row but placed in the player camp. Each call returns a new unit, which
    /// the runtime skill test uses as a change of identity.
    /// </summary>
    private static StageCharacter KnightUnit() => new(CharacterVMFactory.CreateEnemy(Knight, 1, EnemyType.Normal), FormationSlot.Front, CampType.Player);

    /// <summary>
    /// Keeps the order of the actions, so comparing two results also compares order.
    /// </summary>
    private static int[] Ids(IEnumerable<BattleAction> actions) => actions.Select(a => a.skill!.id).ToArray();

    [Fact]
    public async Task Skills_land_in_the_list_of_their_trigger_type_and_guards_copy_the_basic_skill()
    {
        var controller = (await BattleFixture.Show(KnightUnit())).BattleActionController!;

        Assert.Equal(202101001, controller.GetBasicAction()!.skill!.id);
        Assert.Equal(SkillTypes.BasicSkill, controller.GetBasicAction()!.skillType);
        Assert.Equal(SkillTypes.GuardSkill, controller.GetGuardAction(true)!.skillType);
        // The guard asked for with false carries the basic skill's id, so both come from one skill
        // row.
        Assert.Equal(202101001, controller.GetGuardAction(false)!.skill!.id);
        Assert.Equal(new[] { 202101002 }, Ids(controller.autoSkillList));
        Assert.Equal(new[] { 202101003 }, Ids(controller.passiveList));
        Assert.All(controller.activeSkillList, a => Assert.Equal(TriggerType.Command, a.triggerInfo!.triggerType));
        // An index just past the end gives null instead of throwing.
        Assert.Null(controller.GetActiveSkill(controller.activeSkillList.Count));
    }

    [Fact]
    public async Task Turn_ends_tick_the_skill_lists_but_not_the_basic_and_guard_actions()
    {
        var controller = (await BattleFixture.Show(KnightUnit())).BattleActionController!;
        var basic = controller.GetBasicAction()!;
        // Puts the basic action on its full cooldown; finding the same value after the turn shows
        // that it was not ticked.
        basic.ConsumeCooldown();
        var active = controller.activeSkillList[0];
        active.SetSkillCoolTurn(3);

        controller.TurnEnd();

        Assert.Equal(basic.cooldownTurns, basic.cooldownLeftTurns);
        // A cooldown set to 3 stands at 1 after one turn end, not at 2.
        Assert.Equal(1, active.cooldownLeftTurns);
    }

    [Fact]
    public async Task Planning_offers_activated_actives_then_the_basic_action_then_nothing()
    {
        var controller = (await BattleFixture.Show(KnightUnit())).BattleActionController!;
        // With nothing on cooldown the plan is the activated actives in list order, and the basic
        // action is not among them.
        Assert.Equal(Ids(controller.activeSkillList.Where(a => a.IsActivated)), Ids(controller.RequestPlanAction()));

        foreach (var active in controller.activeSkillList)
        {
            active.SetSkillCoolTurn(5);
        }

        // The basic action is a fallback, offered once no active is ready. With it on cooldown
        // too, the plan is empty, not null.
        Assert.Same(controller.GetBasicAction(), Assert.Single(controller.RequestPlanAction()));
        controller.GetBasicAction()!.SetSkillCoolTurn(5);
        Assert.Empty(controller.RequestPlanAction());
    }

    [Fact]
    public async Task States_export_active_auto_then_passive_and_a_rebuild_restores_those_the_stage_unit_kept()
    {
        var unit = KnightUnit();
        var controller = (await BattleFixture.Show(unit)).BattleActionController!;
        var auto = controller.autoSkillList[0];
        auto.StartAction();
        auto.EndAction();
        var active = controller.activeSkillList[0];
        active.StartAction();
        active.EndAction();
        active.progress = 2f;

        // Both skills have been used by now, so a state that is not restored can be told from one
        // that is.
        var states = controller.ExportAllStates();
        Assert.Equal(Ids(controller.activeSkillList.Concat(controller.autoSkillList).Concat(controller.passiveList)),
            states.Select(s => (int)s["skillId"]!).ToArray());

        // The rebuild starts every action again (reusing the objects): the one the unit kept takes its state, the others start over.
        unit.SetLoadedSkillStates(new JArray(states.Where(s => (int)s["skillId"]! == 202101002)));
        // Only the auto skill's state was handed to the unit. Its use count of 1 must come back,
        // while the active skill loses its count, progress and target even though its object is
        // reused.
        controller.InitActionList();
        var rebuilt = controller.autoSkillList[0];
        Assert.Equal(1, rebuilt.useCount);
        Assert.True(rebuilt.IsLimitedUseCount);
        var fresh = controller.activeSkillList[0];
        Assert.Equal(0, fresh.useCount);
        Assert.Equal(0f, fresh.progress);
        Assert.Null(fresh.targetingInfo.mTarget);
    }

    [Fact]
    public async Task A_shown_unit_writes_its_save_record_with_the_skill_states_exactly_as_it_exports_it()
    {
        var unit = KnightUnit();
        var controller = (await BattleFixture.Show(unit)).BattleActionController!;
        var auto = controller.autoSkillList[0];
        auto.StartAction();
        auto.EndAction();
        controller.activeSkillList[0].SetSkillCoolTurn(3);

        var written = new StringWriter();
        using (var writer = new Newtonsoft.Json.JsonTextWriter(written))
        {
            // The writer is disposed before the text is read, so buffered output has reached the
            // string.
            unit.WriteJson(writer);
        }

        // Without this check the comparison below would also pass if both forms left the skill
        // states out.
        Assert.Contains("\"useCount\":1", written.ToString(), StringComparison.Ordinal);
        Assert.Equal(unit.ExportJson().ToString(Newtonsoft.Json.Formatting.None), written.ToString());
    }

    [Fact]
    public async Task Runtime_skills_register_once_per_setting_are_removed_by_prefix_and_follow_the_units_identity()
    {
        var character = await BattleFixture.Show(KnightUnit());
        var controller = character.BattleActionController!;
        var actives = controller.activeSkillList.Count;

        // The return value tells whether anything changed: the same key and settings again give
        // false, a new cooldown of 2 gives true and replaces the entry, and an unknown skill id
        // gives false.
        Assert.True(controller.SetRuntimeSkill("StageRuntimeSkill:1", 202200004, 0, 0, true));
        Assert.False(controller.SetRuntimeSkill("StageRuntimeSkill:1", 202200004, 0, 0, true));
        Assert.True(controller.SetRuntimeSkill("StageRuntimeSkill:1", 202200004, 2, 0, true));
        Assert.True(controller.SetRuntimeSkill("ChapterRisk:1:2", 202200004, 0, 0, false));
        Assert.False(controller.SetRuntimeSkill("ChapterRisk:9", 999999999, 0, 0, true));
        // Three successful calls add one active skill: two share a key, and the third passed false
        // as its last argument.
        Assert.Equal(actives + 1, controller.activeSkillList.Count);
        Assert.Equal(2, controller.activeSkillList[^1].cooldownTurns);

        // The prefix matches ChapterRisk:1:2 but not the stage skill, and a second removal finds
        // nothing left. The stage skill then survives a rebuild.
        Assert.True(controller.RemoveRuntimeSkills("ChapterRisk:", false));
        Assert.False(controller.RemoveRuntimeSkills("ChapterRisk:", true));
        controller.InitActionList();
        Assert.Equal(actives + 1, controller.activeSkillList.Count);

        // The new unit comes from the same row, yet the runtime skill is gone after the rebuild:
        // it belongs to the unit object, not to the kind of unit.
        character.SetUnit(KnightUnit());
        controller.InitActionList();
        Assert.Equal(actives, controller.activeSkillList.Count);
    }

    [Fact]
    public async Task A_hit_below_half_hp_queues_the_hit_triggered_guard_once()
    {
        var character = await BattleFixture.Show(KnightUnit());
        var controller = character.BattleActionController!;
        // Empties the queue first, so a guard found there later was put there by the damage.
        controller.StopAllAction();
        var guard = controller.autoSkillList.Single();

        // Shield plus 1 costs a single hit point, which stays above half. Taking 60 percent of the
        // rest leaves about 40 percent and crosses the line.
        character.Damage(character.currentShield + 1m, false, false, true);
        Assert.False(controller.waitlist.IsReadyAction(guard));

        character.Damage(character.currentHP * 0.6m, false, false, true);
        Assert.True(controller.waitlist.IsReadyAction(guard));
    }
}
