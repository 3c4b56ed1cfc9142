/*
 * Checks that units and models made by PrepareUnitsAsync are the ones a later RespawnUnitAsync
 * shows. Prepare runs the set-up to its end on a headless host, and the tests then look at two
 * stores: the unit objects in the field's objectPool, and the models idling in the "Stage" spawn
 * pool. Looks and Instances turn a unit or the stores into a string, so that two units, or the
 * stores before and after, can be compared in one assert. The pools and tables are reached through
 * statics, so the tests share the "Global" collection and Dispose resets that state.
 */
using System.Globalization;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.Skeleton;
using tovask.Engine.UI;

namespace tovask.Tests.Game.Battle;

/// <summary>What a battle's set-up makes ahead for its stages to come: a stage change must take it and make nothing,
/// and what it takes must look and move exactly as what a show makes then.</summary>
[Collection("Global")]
public sealed class PreparedUnitsTests : IDisposable
{
    private const int Player = 101000001;
    private const int Enemy = 102001011;
    private const int NextEnemy = 102001012;
    private const int Boss = 102003002;

    /// <summary>
    /// Field initialisers run from top to bottom, so the host with its tables exists before the
    /// battlefield is built.
    /// </summary>
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();
    private readonly StageObjectManager _field = BattleUnitTemplates.BuildBattlefield(null);

    /// <summary>
    /// The host goes first and the statics are reset after it, so the next test starts without this
    /// one's pools and tables.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    /// <summary>
    /// Characters are searched before enemies. An id found in neither table gives null despite the
    /// return type, and the test then fails where the row is used.
    /// </summary>
    private static CharacterData Row(int id) => TableBootstrap.Character.Get(id) ?? TableBootstrap.Enemy.Get(id)!;

    /// <summary>
    /// The camp follows from the id alone: the Player id gives a unit of the player's camp and the
    /// other ids an enemy. Each call makes a new StageCharacter.
    /// </summary>
    private static StageCharacter Unit(int id) =>
        new(CharacterVM.CreateReferenced(Row(id), 1, EnemyType.Normal), FormationSlot.Front, id == Player ? CampType.Player : CampType.Enemy);

    /// <summary>
    /// Takes one enemy id per stage in playing order, duplicates included, and returns when the
    /// preparation has finished. A test may call it again on the same field.
    /// </summary>
    private void Prepare(params int[] enemies) =>
        _host.RunUntilComplete(_host.Start(() => _field.PrepareUnitsAsync(Row(Player), enemies.Select(id => (CharacterData?)Row(id)).ToList(),
            CancellationToken.None)));

    /// <summary>
    /// The pool is keyed by the row's model name, not by its id. The result is null while no stage
    /// pool or no entry for that model exists.
    /// </summary>
    private static PrefabPool? ModelPool(int id) =>
        SpawnPool.Find(PrefabPoolManager.GetPoolName(PrefabPoolManager.PoolType.Stage))?.Prefabs.GetValueOrDefault(Row(id).model);

    /// <summary>
    /// Returns the idle instances themselves, so a test can check identity where ModelPool gives
    /// counts. It needs the "Stage" pool to exist, so Prepare comes first.
    /// </summary>
    private static List<GameObject> IdleModels(int id) =>
        SpawnPool.Find("Stage")!.GameObject.Children.Where(c => c.Name == Row(id).model && !c.ActiveSelf).ToList();

    [Theory]
    [InlineData(Enemy, UnitTypes.Enemy)]
    [InlineData(Boss, UnitTypes.Boss)]
    public void A_prepared_unit_and_model_are_taken_and_stand_move_and_look_as_ones_made_at_the_show(int id, UnitTypes type)
    {
        Prepare(Enemy, Boss);
        var kept = IdleModels(id);
        Assert.Single(kept);
        Assert.NotNull(kept[0].GetComponent<ModelAnchors>());
        var keptObject = Assert.Single(_field.objectPool[type]);
        Assert.False(keptObject.GameObject.ActiveSelf);
        // The same instance must still idle after the wait: a prepared model is not culled while
        // its field lives.
        _host.Step(900); // past the stage pools' cull delay
        Assert.Same(kept[0], Assert.Single(IdleModels(id)));

        // The prepared one and one made now (its own unit object and model), shown in the same frame at the same place.
        CharacterObject? prepared = null;
        CharacterObject? made = null;
        _host.RunUntilComplete(_host.Start(async () =>
        {
            var unit = Unit(id);
            prepared = (CharacterObject)await _field.RespawnUnitAsync(unit, CancellationToken.None);
            // The first StageCharacter now belongs to the prepared object, so the made one gets
            // its own of the same id.
            var fresh = Unit(id);
            // Creating the object directly goes past objectPool, which gives a unit that owes
            // nothing to the preparation.
            made = (CharacterObject)(await StageObject.CreateCharacterAsync(fresh.unitType, _field.stageField))!;
            await made.ShowObjectAsync(fresh, _field.GetRespawnPostion(fresh), FacingDirections.West, CancellationToken.None);
            // This unit was not shown through RespawnUnitAsync, so its Idle state is set by hand
            // before the two are compared.
            made.CharacterState?.ChangeState(CharacterStates.CharacterConditions.Idle);
        }));

        Assert.Same(keptObject, prepared);
        Assert.Same(kept[0], prepared!.CharacterModel);
        Assert.NotSame(kept[0], made!.CharacterModel);
        // The comparison comes before the step, so it covers the moment of the show and then every
        // third frame up to frame 117.
        for (var frame = 0; frame < 40; frame++)
        {
            Assert.Equal(Looks(made), Looks(prepared));
            _host.Step(3);
        }
    }

    [Theory]
    [InlineData(new[] { Enemy, Enemy }, 1, 1, 0)] // one enemy at a time: one of each
    [InlineData(new[] { Enemy, Boss }, 1, 1, 1)]
    [InlineData(new[] { Player, Enemy }, 2, 1, 0)] // the player's own kind against it: two of its model at once
    public void Each_model_and_unit_type_is_made_as_often_as_one_stage_shows_it_at_once(int[] enemies, int playerModels, int enemyObjects, int bossObjects)
    {
        Prepare(enemies);
        Assert.Equal(playerModels, ModelPool(Player)!.IdleCount);
        Assert.Equal(enemies.Contains(Enemy) ? 1 : 0, ModelPool(Enemy)?.IdleCount ?? 0);
        Assert.Equal(enemyObjects, _field.objectPool.GetValueOrDefault(UnitTypes.Enemy)?.Count ?? 0);
        Assert.Equal(bossObjects, _field.objectPool.GetValueOrDefault(UnitTypes.Boss)?.Count ?? 0);
        // An enemy of the player's kind is a Character unit too. With Player and Enemy as stages,
        // the first stage needs two such objects, just as it needs two models.
        Assert.Equal(playerModels, _field.objectPool[UnitTypes.Character].Count);

        // Shown units count: with the player's unit on the field, another preparation makes nothing more.
        _host.RunUntilComplete(_host.Start(async () => await _field.RespawnUnitAsync(Unit(Player), CancellationToken.None)));
        Prepare(enemies);
        // One model is in use, so 2 idle become 1, or 1 becomes 0. Had the second preparation
        // overlooked the shown unit, the count would be back at playerModels.
        Assert.Equal(playerModels - 1, ModelPool(Player)!.IdleCount);
        Assert.Equal(playerModels - 1, _field.objectPool[UnitTypes.Character].Count);
    }

    [Fact]
    public void Stage_changes_to_prepared_enemy_kinds_take_kept_unit_objects_and_models_and_make_none()
    {
        int[] stages = [Enemy, NextEnemy, 102001013, Boss];
        Prepare(stages);
        // Taken after the preparation, so anything made or lost during the stages changes the
        // string.
        var instances = Instances();
        var player = Unit(Player);
        foreach (var enemy in stages)
        {
            var next = Unit(enemy);
            _host.RunUntilComplete(_host.Start(async () =>
            {
                // Hiding comes first because one enemy object was prepared for the three normal
                // kinds: it must be free again before the next enemy asks for it.
                _field.HideAllObject();
                await _field.RespawnUnitAsync(player, CancellationToken.None);
                await _field.RespawnUnitAsync(next, CancellationToken.None);
            }));
            Assert.Equal(Row(enemy).model, ((CharacterObject)next.Primary!).CharacterModel!.Name);
            Assert.Equal(instances, Instances());
            _host.Step(900); // a stage lasts longer than the pools' cull delay
        }
    }

    /// <summary>Every unit object and model the field and the stage pools hold, idle or in use.</summary>
    private string Instances()
    {
        // Idle and spawned are added up, so a model that merely moves between the two leaves the
        // text unchanged. Sorting by key keeps the order stable.
        var pools = SpawnPool.Find("Stage")!.Prefabs.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => $"{p.Key} {p.Value.IdleCount + p.Value.SpawnedCount}");
        return string.Join(", ", pools) + " | " + string.Join(", ", _field.GameObject.GetComponentsInChildren<CharacterObject>(true).Select(o => o.unitType));
    }

    [Fact]
    public void The_kept_models_are_culled_again_once_the_field_is_gone()
    {
        Prepare(Enemy);
        var kept = Assert.Single(IdleModels(Enemy));
        // Destroying the field ends the hold on its models, so the same 900 frames that spared
        // them in the first test now remove them.
        GameObject.Destroy(_field.GameObject);
        _host.Step(900);
        Assert.True(kept.IsDestroyed);
    }

    /// <summary>What shows and moves of a unit: its object, its model's pose, animation, skin and tint, and its anchors.</summary>
    private static string Looks(CharacterObject unit)
    {
        var model = unit.model!;
        var skeleton = model.Skeleton!;
        var parts = new List<string>
        {
            $"{unit.GameObject.ActiveSelf} {unit.GameObject.Layer} {unit.CharacterState?.Current} {unit.CharacterBrain?.CurrentState?.StateName}",
            $"{SceneTransform.Of(unit.GameObject).Position} {unit.IsFacingRight}",
            $"{model.GameObject.ActiveSelf} {model.GameObject.Layer} {SceneTransform.Of(model.GameObject).LocalPosition} "
            + $"{SceneTransform.Of(model.GameObject).LocalScale} {model.Scale} {model.ManualUpdate} {model.TimeScale}",
            $"{skeleton.Skin?.Name} {skeleton.Tint} {skeleton.FlipX} {skeleton.FlipY}",
            string.Join(",", model.GameObject.Components.Select(c => c.GetType().Name)),
            model.GameObject.GetComponent<SortingGroup>()?.SortingLayerName ?? "-",
        };
        parts.AddRange(skeleton.Bones.Select(b => string.Create(CultureInfo.InvariantCulture,
            $"{b.Name} {b.WorldPosition} {b.WorldRotation} {b.WorldScale}")));
        // An empty track is written as "-", so a track's place in the list still shows its index.
        parts.AddRange(model.AnimationState!.Tracks.Select(t => t == null ? "-" : string.Create(CultureInfo.InvariantCulture,
            $"{t.Animation.Name} {t.TrackTime} {t.Loop} {t.IsComplete}")));
        foreach (var child in model.GameObject.Children)
        {
            var follower = child.GetComponent<BoneFollower>();
            // Two units have different instances, so references are written as whether the
            // follower follows its own model. Deeper children count through ChildCount.
            parts.Add($"{child.Name} {child.ActiveSelf} {child.Layer} {child.ChildCount} {string.Join(",", child.Components.Select(c => c.GetType().Name))} "
                + $"{SceneTransform.Of(child).Position} {follower?.BoneName} {follower?.RefollowedAfterEachPose} {ReferenceEquals(follower?.SkeletonAnimation, model)}");
        }

        parts.Add(string.Join(",", new[] { unit.aimTransform, unit.topTransform, unit.centerTransform, unit.skillTransform }.Select(a => a?.GameObject.Name)));
        var actions = unit.BattleActionController!;
        // A missing basic or guard action stays in the list as null and is written as "-" below.
        foreach (var action in new[] { actions.GetBasicAction(), actions.GetGuardAction(false), actions.GetGuardAction(true) }
                     .Concat(actions.activeSkillList).Concat(actions.autoSkillList).Concat(actions.passiveList))
        {
            parts.Add(action == null ? "-" : $"{action.skillType} {action.skill?.id} {action.cooldownLeftTurns} {action.cooldownLeftWave} {action.useCount} "
                + $"{action.targetInfo.targetGroup} {action.targetInfo.maxTargets} {ReferenceEquals(action.caster, unit)}");
        }

        // The exported state adds what the actions would save, beyond the fields picked out above.
        parts.Add(actions.ExportAllStates().ToString(Newtonsoft.Json.Formatting.None));
        return string.Join("\n", parts);
    }
}
