/*
 * Runs player and enemy units on a headless battlefield and checks how they spawn, react to hits,
 * attack, die, revive and time their skills. xUnit builds a new instance of the class for each
 * test, so each one gets its own scene from the field initializer and Dispose tears it down. A
 * test acts through a unit, its action controller or the turn engine, then steps host frames until
 * the controller reports IsEndAct or an end event is counted. Event handlers that count hits, ends
 * or plan changes are attached before the act they observe.
 */
using tovask.Engine.Scene;

namespace tovask.Tests.Flow.Battle;

/// <summary>
/// The scene resets and fills static engine state and tables, so the class shares a collection with
/// the other flow tests, which keeps xUnit from running them in parallel.
/// </summary>
[Collection("Global")]
public sealed class BattleUnitFlowTests : IDisposable
{
    private const int Knight = 101000001;
    private const int Rogue = 101000003;
    private const int Goblin = 102001001;

    private readonly BattleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>The knight at the front and a goblin facing it, with the knight's passive shield already played.</summary>
    private (CharacterObject Player, CharacterObject Enemy) SpawnKnightAndGoblin()
    {
        var player = _scene.Spawn(BattleScene.Unit(Knight, CampType.Player, FormationSlot.Front));
        var enemy = _scene.Spawn(BattleScene.Unit(Goblin, CampType.Enemy, FormationSlot.Front));
        // The knight's passive starts by itself on spawn. Waiting for it here keeps its action out
        // of the ends and hits that the tests count later.
        Assert.True(_scene.Host.StepUntil(() => player.BattleActionController!.IsEndAct, 300));
        return (player, enemy);
    }

    [Fact]
    public void Units_are_spawned_from_the_pools_at_their_formation_points_and_hidden_objects_are_reused()
    {
        var player = _scene.Spawn(BattleScene.Unit(Knight, CampType.Player, FormationSlot.Front));
        var enemy = _scene.Spawn(BattleScene.Unit(Goblin, CampType.Enemy, FormationSlot.Middle));

        // The formation arrays are indexed in slot order: Front is point 0 and Middle is point 1.
        Assert.Equal(SceneTransform.Of(_scene.Field.playerFormation[0]!).Position, player.cachedTransform.Position);
        Assert.Equal(SceneTransform.Of(_scene.Field.enemiesFormation[1]!).Position, enemy.cachedTransform.Position);
        Assert.Equal(new StageObject[] { player }, _scene.Field.playerUnits);
        Assert.Equal(new StageObject[] { enemy }, _scene.Field.enemyUnits);
        Assert.True(player.IsLive && enemy.IsLive);
        Assert.NotNull(enemy.model?.Skeleton);
        Assert.NotNull(enemy.centerTransform);
        _scene.Host.Step();
        // The height is taken relative to the unit's own root, so the range holds whichever
        // formation point the unit stands on.
        Assert.InRange(enemy.GetPosition(TargetingInfo.TargetHeightPos.Middle).Y - enemy.cachedTransform.Position.Y, 0.1f, 3f);
        Assert.True(enemy.GetPosition(TargetingInfo.TargetHeightPos.Top).Y > enemy.GetPosition(TargetingInfo.TargetHeightPos.Middle).Y);
        Assert.Contains(player, _scene.Engine.LinkedObjects);
        // The aim remembers the GUID of the unit it was pointed at. It is kept across the hide and
        // respawn below to show that it does not carry over to the next unit.
        var aim = new TargetingInfo();
        aim.TargetOn(enemy);
        Assert.True(aim.IsAvailableTarget);
        Assert.Equal(enemy.GUID, aim.mTargetGuid);
        Assert.False(aim.mTargetGuid.IsEmpty);

        // Hiding takes the object out of the active enemy list, parks it at the hidden position
        // and drops its model, but the object itself stays available for the next spawn.
        enemy.HideObject();
        Assert.Empty(_scene.Field.enemyUnits);
        Assert.Equal(StageObject.HiddenPosition, enemy.cachedTransform.Position);
        Assert.Null(enemy.model);

        // Goblin + 1 is 102001002, a different unit, yet the pool hands back the same
        // CharacterObject. A reference comparison therefore cannot tell the two units apart; the
        // GUID can.
        var next = _scene.Spawn(BattleScene.Unit(Goblin + 1, CampType.Enemy, FormationSlot.Front));
        Assert.Same(enemy, next);
        Assert.False(aim.IsAvailableTarget); // the object shows another unit now, not the one aimed at
        Assert.NotEqual(next.GUID, aim.mTargetGuid);
        aim.TargetOn(next);
        Assert.True(aim.IsAvailableTarget);
        Assert.Equal(next.GUID, aim.mTargetGuid);
        Assert.Equal(SceneTransform.Of(_scene.Field.enemiesFormation[0]!).Position, next.cachedTransform.Position);
    }

    [Fact]
    public void A_hit_readies_the_knight_guard_once_below_half_health_and_a_unit_without_hit_skills_readies_nothing()
    {
        // The knight's auto skill 202101002 shields it once when a hit leaves it at half health or less.
        var (player, enemy) = SpawnKnightAndGoblin();
        var controller = player.BattleActionController!;
        var guard = Assert.Single(controller.autoSkillList, a => a.skill!.id == 202101002);
        // The passive's shield is removed so that the damage below comes off health and the
        // fractions work out.
        player.ChangeShield(0m, true);

        // From full health a loss of one fifth leaves 80 percent, above the half mark, so nothing
        // is readied.
        player.Damage(player.currentHP * 0.2m, true, false, true);
        Assert.True(controller.IsEndAct);

        // Half of the remaining 80 percent leaves 40 percent, which crosses the mark. No frame is
        // stepped before the next check, so the guard has to be queued or running by the time
        // Damage returns.
        player.Damage(player.currentHP * 0.5m, true, false, true);
        Assert.True(controller.waitlist.HasPending || controller.waitlist.IsRunning);
        Assert.True(_scene.Host.StepUntil(() => controller.IsEndAct, 600));
        Assert.Equal(1, guard.useCount);

        // The guard's own shield is cleared before the third hit, which leaves about 32 percent.
        // That still meets the health condition, so only the once-only limit keeps the guard from
        // being readied again.
        player.ChangeShield(0m, true);
        player.Damage(player.currentHP * 0.2m, true, false, true);
        Assert.True(controller.IsEndAct);

        enemy.Damage(1m, true, false, true);
        Assert.True(enemy.BattleActionController!.IsEndAct);
    }

    [Fact]
    public void The_enemy_plans_at_turn_start_and_its_attack_lands_once_on_the_animation_event_then_it_idles()
    {
        var (player, enemy) = SpawnKnightAndGoblin();
        player.ChangeShield(0m, true);
        var playerHpBefore = player.currentHP;
        var enemyOrigin = enemy.cachedTransform.Position;
        var hits = new List<(decimal Amount, float TrackTime)>();
        // Reads the attacker's animation time at the moment the damage lands. Without a track it
        // records -1, which fails the range check below.
        player.OnDamage += (_, amount) => hits.Add((amount, enemy.modelAnimator!.trackInfos[0].AnimationTrack?.TrackTime ?? -1f));
        var planChanges = new List<ActionIntentChange>();
        _scene.Engine.EnemyPlan.OnIntentChanged += planChanges.Add;

        _scene.Engine.RaiseTurnStarted(CampType.Enemy, 1);
        _scene.Engine._PlanEnemyIntents();
        var intent = Assert.Single(_scene.Engine.EnemyPlan.GetAll());
        Assert.Same(player, intent.Target);
        Assert.Equal(SkillTypes.BasicSkill, intent.Action!.skillType);

        var started = new List<long>();
        enemy.BattleActionController!.waitlist.OnExecutionTransition += t => started.Add(t.Intent.IntentId);
        var sawAttack = false;
        // The animation is sampled on each update because the enemy is back in Idle by the time
        // the plan has finished.
        enemy.OnUpdate += () => sawAttack |= enemy.modelAnimator!.trackInfos[0].currentAnimation.animation == "Attack";
        _scene.Run(() => _scene.Engine.ExecuteEnemyPlan(CancellationToken.None).AsTask());

        Assert.Equal(new[] { intent.IntentId }, started);
        Assert.True(sawAttack);
        var hit = Assert.Single(hits);
        Assert.True(hit.Amount > 0m);
        // The hit belongs to the 0.3 second mark of the clip. The time read may lag by up to one
        // 60 Hz frame plus a small rounding margin, so about 0.282 to 0.3 is accepted.
        Assert.InRange(hit.TrackTime, 0.3f - (1f / 60f) - 0.001f, 0.3f);
        Assert.Equal(playerHpBefore - hit.Amount, player.currentHP);
        Assert.Equal(0, _scene.Engine.EnemyPlan.Count);
        // One Reset covers the plan as a whole and one Executed covers its single intent, at index
        // 0. Emptying the plan afterwards raises no further change.
        Assert.Equal(new[] { ActionIntentChangeType.Reset, ActionIntentChangeType.Executed }, planChanges.Select(c => c.ChangeType));
        Assert.Equal(0, planChanges[1].Index);
        Assert.Equal(enemyOrigin, enemy.cachedTransform.Position);
        Assert.True(enemy.CharacterState!.Equals(CharacterStates.CharacterConditions.Idle));
        Assert.Equal("Idle", enemy.modelAnimator!.trackInfos[0].currentAnimation.animation);
        Assert.True(enemy.BattleActionController.IsEndAct);
    }

    [Fact]
    public void A_player_attack_steps_forward_and_back_and_ends_its_action_once()
    {
        var (player, enemy) = SpawnKnightAndGoblin();
        var origin = player.cachedTransform.LocalPosition;
        var furthest = origin.X;
        // The step forward is over before the action ends, so the largest X is tracked on each
        // update instead of being read afterwards.
        player.OnUpdate += () => furthest = Math.Max(furthest, player.cachedTransform.LocalPosition.X);
        var ends = 0;
        player.BattleActionController!.waitlist.OnUseEnd += _ => ends++;
        var enemyHp = enemy.currentHP;

        Assert.True(player.BattleActionController.waitlist.ReadyAction(player.BattleActionController.GetBasicAction()));
        Assert.True(_scene.Host.StepUntil(() => ends == 1, 300));
        // Two more frames would expose a second end event and give the unit time to return to
        // Idle.
        _scene.Host.Step(2);

        Assert.Equal(origin.X + 0.6f, furthest, 3);
        Assert.Equal(origin, player.cachedTransform.LocalPosition);
        Assert.True(enemy.currentHP < enemyHp);
        Assert.Equal(1, ends);
        Assert.True(player.CharacterState!.Equals(CharacterStates.CharacterConditions.Idle));
    }

    [Fact]
    public void Death_holds_the_last_frame_of_the_death_clip_until_revival_plays_idle()
    {
        var enemy = _scene.Spawn(BattleScene.Unit(Goblin, CampType.Enemy, FormationSlot.Front));
        _scene.Host.Step(2);

        // One point more than health and shield together, so the blow kills even if a shield is
        // up.
        enemy.Damage(enemy.currentHP + enemy.currentShield + 1m, true, false, true);
        _scene.Host.Step(120);

        var track = enemy.modelAnimator!.trackInfos[0];
        Assert.Equal("Death", track.AnimationTrack!.Animation.Name);
        // A time scale of zero freezes the track past the clip's end, and the 30 further frames
        // below confirm that its time no longer moves.
        Assert.Equal(0f, track.AnimationTrack.TimeScale);
        var held = track.AnimationTrack.TrackTime;
        Assert.True(held >= track.AnimationTrack.AnimationEnd);
        _scene.Host.Step(30);
        Assert.Equal(held, track.AnimationTrack.TrackTime);
        Assert.True(enemy.CharacterState!.Equals(CharacterStates.CharacterConditions.Dead));
        Assert.False(enemy.CharacterBrain!.BrainActive);

        // Healing a dead unit above zero health also revives it: the brain runs again and Idle
        // replaces the held death frame.
        enemy.Recovery(10m, true);
        _scene.Host.Step(2);
        Assert.True(enemy.IsLive);
        Assert.Equal("Idle", enemy.modelAnimator.trackInfos[0].AnimationTrack!.Animation.Name);
        Assert.True(enemy.CharacterBrain.BrainActive);
    }

    [Fact]
    public void A_paralysed_enemy_still_plans_but_its_intent_is_cancelled_at_start_and_deals_nothing()
    {
        var (player, enemy) = SpawnKnightAndGoblin();
        enemy.ApplyBuffById(BattleAction.ParalyzeBuffId, player, 1);
        Assert.True(enemy.IsEnterBuff(BuffTypes.Paralyze));
        var damaged = 0;
        player.OnDamage += (_, _) => damaged++;
        var changes = new List<ActionIntentChangeType>();
        _scene.Engine.EnemyPlan.OnIntentChanged += c => changes.Add(c.ChangeType);

        _scene.Engine._PlanEnemyIntents();
        var intent = Assert.Single(_scene.Engine.EnemyPlan.GetAll());
        // The block is already visible on the planned intent, but the intent stays in the plan
        // until execution cancels it.
        Assert.True(intent.IsBlocked(0));
        var startFrame = _scene.Host.FramesRun;
        _scene.Run(() => _scene.Engine.ExecuteEnemyPlan(CancellationToken.None).AsTask());

        Assert.Equal(new[] { ActionIntentChangeType.Reset, ActionIntentChangeType.Canceled }, changes);
        Assert.Equal(0, damaged);
        // A cancelled intent still takes at least 30 frames, half a second at 60 Hz, so the
        // enemy's turn does not pass instantly.
        Assert.True(_scene.Host.FramesRun - startFrame >= 30);
        // The cancelled action still counts as used.
        Assert.Equal(1, intent.Action!.useCount);
        Assert.True(enemy.BattleActionController!.IsEndAct);
    }

    [Fact]
    public void Between_waves_the_player_walks_and_returns_to_idle_when_the_walk_ends()
    {
        var player = _scene.Spawn(BattleScene.Unit(Knight, CampType.Player, FormationSlot.Front));
        Assert.True(_scene.Host.StepUntil(() => player.BattleActionController!.IsEndAct, 300));
        _scene.Host.Step(2);

        player.CharacterState!.ChangeState(CharacterStates.CharacterConditions.WaveWalk);
        // The brain follows the condition as frames run, so its state and animation are read only
        // after stepping.
        _scene.Host.Step(2);
        Assert.Equal(BattleUnitTemplates.WaveWalkState, player.CharacterBrain!.CurrentState!.StateName);
        Assert.Equal("Run", player.modelAnimator!.trackInfos[0].currentAnimation.animation);

        player.CharacterState.ChangeState(CharacterStates.CharacterConditions.Idle);
        _scene.Host.Step(2);
        Assert.Equal(BattleUnitTemplates.IdleState, player.CharacterBrain.CurrentState!.StateName);
        Assert.Equal("Idle", player.modelAnimator.trackInfos[0].currentAnimation.animation);
    }

    [Fact]
    public void An_action_played_three_times_lands_one_hit_per_animation_and_ends_once()
    {
        var (player, enemy) = SpawnKnightAndGoblin();
        var controller = player.BattleActionController!;
        var hits = 0;
        enemy.OnHit += () => hits++;
        var ends = 0;
        controller.waitlist.OnUseEnd += _ => ends++;
        var context = ActionContext.Default();
        // The hit count repeats the whole action, so three plays give three hits but a single
        // OnUseEnd for the intent.
        context.hitCnt = 3;
        var intent = ActionExecutionIntent.FromAction(controller.GetBasicAction(), context);

        Assert.True(controller.waitlist.ReadyAction(intent));
        Assert.True(_scene.Host.StepUntil(() => ends == 1, 600));
        // Extra frames so that a late fourth hit or second end would be counted.
        _scene.Host.Step(5);

        Assert.Equal(3, hits);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Passive_skills_run_when_shown_and_turn_start_skills_run_on_their_camps_turns_once_their_cooldowns_allow()
    {
        var knight = _scene.Spawn(BattleScene.Unit(Knight, CampType.Player, FormationSlot.Front));
        _scene.Spawn(BattleScene.Unit(Goblin, CampType.Enemy, FormationSlot.Front));
        var passive = Assert.Single(knight.BattleActionController!.passiveList);
        Assert.True(_scene.Host.StepUntil(() => passive.useCount == 1 && knight.BattleActionController.IsEndAct, 300));
        Assert.True(knight.currentShield > 0m);

        // The rogue's two turn-start skills: a buff with cooldown 3 and a heal with cooldown 4 that starts at 2.
        var rogue = _scene.Spawn(BattleScene.Unit(Rogue, CampType.Player, FormationSlot.Middle));
        var controller = rogue.BattleActionController!;
        _scene.Host.StepUntil(() => controller.IsEndAct, 300);
        var buff = controller.autoSkillList.Single(a => a.skill!.id == 202103002);
        var heal = controller.autoSkillList.Single(a => a.skill!.id == 202103003);
        var uses = new List<string>();
        for (var turn = 1; turn <= 3; turn++)
        {
            // The enemy camp's start is raised first in each round; it must not set off the
            // rogue's skills, which belong to the player camp.
            _scene.Engine.RaiseTurnStarted(CampType.Enemy, turn);
            _scene.Engine.RaiseTurnStarted(CampType.Player, turn);
            Assert.True(_scene.Host.StepUntil(() => controller.IsEndAct, 600));
            uses.Add($"{turn}:{buff.useCount}/{heal.useCount}");
            _scene.Engine.RaiseTurnEnded(CampType.Player);
        }

        // Each entry reads turn:buff uses/heal uses. The heal, starting at 2, first runs on turn 2
        // and is cooling down on turn 3, when the buff with cooldown 3 runs for the first time.
        Assert.Equal(new[] { "1:0/0", "2:0/1", "3:1/1" }, uses);
    }
}
