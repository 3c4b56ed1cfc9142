using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.Run;

/// <summary>
/// A later stage's enemy is the enemy of two stages before, renewed: it must be exactly the unit a new one would be,
/// in its record, its stats and what it does next, and a unit something still holds is not renewed.
/// </summary>
[Collection("Global")]
public sealed class EnemyRenewalTests : IDisposable
{
    private const string Key = "key-0001";
    private const int Boss = 301001010;

    private readonly RunFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Every_renewed_enemy_of_a_chapter_is_the_unit_a_new_one_would_be()
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        var spare = run.RetiredEnemy;
        var madeAtStart = new[] { run.Enemy!.KeepOtherKindBuffManager(), spare!.KeepOtherKindBuffManager() };
        var enemies = new List<StageCharacter> { run.Enemy! };
        var uuids = new List<string> { run.Enemy!.uuid };
        var views = new List<CharacterVM> { run.Enemy!.characterVM! };
        var renewed = 0;
        while (run.nextStageData is { } next)
        {
            var ended = run.Enemy!;
            Dirty(ended);
            run.SetupNextStage(next.id);
            ended.BuffManager.ClearBuff(); // as its battle object's hide does
            enemies.Add(run.Enemy!);
            uuids.Add(run.Enemy!.uuid);
            if (enemies.Count >= 3 && ReferenceEquals(run.Enemy, enemies[^3]))
            {
                renewed++;
                Assert.Same(views[^2], run.Enemy!.characterVM);
            }

            views.Add(run.Enemy!.characterVM!);

            AssertAsNew(run);
        }

        Assert.Equal(RunFixture.Stage1 + 9, run.stageData!.id);
        Assert.Equal(enemies.Count - 2, renewed);
        Assert.Same(spare, enemies[1]); // the spare made with the first enemy
        Assert.Equal(2, enemies.Distinct().Count());
        Assert.IsType<BossBuffManager>(run.Enemy!.BuffManager); // the boss renewed from a plain enemy
        Assert.Contains(run.Enemy.BuffManager, madeAtStart); // with the manager made when the run began
        Assert.Equal(uuids.Count, uuids.Distinct().Count());
    }

    [Fact]
    public void Room_kept_at_the_set_up_leaves_every_renewed_enemy_and_the_stored_save_as_they_would_be()
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        BattleRunStart.KeepEnemyStartStatusRoom(run);
        AssertStoredAsWritten(run);
        while (run.nextStageData is { } next)
        {
            var ended = run.Enemy!;
            Dirty(ended);
            run.SetupNextStage(next.id);
            ended.BuffManager.ClearBuff();
            AssertAsNew(run);
            AssertStoredAsWritten(run);
        }
    }

    /// <summary>The run's stored save (its kept records replayed on the second store) is the standard writer's text.</summary>
    private static void AssertStoredAsWritten(SlotBattleInfo run)
    {
        var expected = LocalStorageCodec.Encode(run.ExportJson());
        Assert.Equal(expected, LocalStorageCodec.Encode(run.WriteJson));
        Assert.Equal(expected, LocalStorageCodec.Encode(run.WriteJson));
    }

    [Theory]
    [InlineData(-1)] // all kept at the set-up
    [InlineData(2)] // a stock that runs out: the later renewals draw their own
    [InlineData(0)] // none kept
    public void Renewed_enemies_take_the_uuids_kept_at_the_set_up_one_a_stage_and_each_is_new(int keep)
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        BattleRunStart.KeepUnitIdsToCome(run);
        Assert.Equal(9, run.UnitIdsToCome.Count); // the stages after the first
        BattleRunStart.KeepUnitIdsToCome(run);
        Assert.Equal(9, run.UnitIdsToCome.Count); // a second set-up keeps no more
        while (keep >= 0 && run.UnitIdsToCome.Count > keep)
        {
            run.UnitIdsToCome.Pop();
        }

        var kept = run.UnitIdsToCome.ToList();
        var uuids = new List<string> { run.Enemy!.uuid };
        while (run.nextStageData is { } next)
        {
            var ended = run.Enemy!;
            run.SetupNextStage(next.id);
            ended.BuffManager.ClearBuff();
            uuids.Add(run.Enemy!.uuid);
            AssertAsNew(run);
        }

        Assert.Empty(run.UnitIdsToCome);
        Assert.Equal(kept, uuids.Skip(1).Take(kept.Count)); // taken in turn by the first changes
        Assert.Equal(uuids.Count, uuids.Distinct().Count());
        Assert.All(uuids, u => Assert.True(Guid.TryParseExact(u, "D", out _), u));
    }

    [Theory]
    [InlineData(RunFixture.Stage1 + 2)]
    [InlineData(Boss)]
    public void A_renewed_enemy_acts_and_saves_as_a_new_one(int stageId)
    {
        using var renewedRun = RunTo(stageId, renew: true);
        using var newRun = RunTo(stageId, renew: false);
        Assert.NotSame(renewedRun.Enemy, newRun.Enemy);

        foreach (var run in new[] { renewedRun, newRun })
        {
            Dirty(run.Enemy!);
            run.Enemy!.BuffManager.TurnStart();
            run.Enemy.BuffManager.TurnEnd();
            run.Enemy.RefreshMaxResources();
        }

        Assert.Equal(Record(newRun.Enemy!), Record(renewedRun.Enemy!));
        Assert.Equal(Stats(newRun.Enemy!), Stats(renewedRun.Enemy!));

        using var reloaded = new SlotBattleInfo(JObject.Parse(renewedRun.ExportJson().ToString()));
        Assert.Equal(Record(renewedRun.Enemy!), Record(reloaded.Enemy!));
        Assert.Equal(renewedRun.Enemy!.uuid, reloaded.Enemy!.uuid);

        // The reloaded run's later stages renew its enemies as well.
        var loaded = reloaded.Enemy;
        for (var i = 0; i < 2 && reloaded.nextStageData is { } next; i++)
        {
            var ended = reloaded.Enemy!;
            reloaded.SetupNextStage(next.id);
            ended.BuffManager.ClearBuff();
            AssertAsNew(reloaded);
        }

        Assert.True(stageId == Boss || ReferenceEquals(loaded, reloaded.Enemy));
    }

    [Fact]
    public void An_enemy_something_holds_is_not_renewed_and_its_old_listeners_hear_nothing()
    {
        using var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        var first = run.Enemy!;
        Dirty(first); // its buffs stay: nothing hid it
        run.SetupNextStage(RunFixture.Stage1 + 1);
        var second = run.Enemy!;
        run.SetupNextStage(RunFixture.Stage1 + 2);
        Assert.NotSame(first, run.Enemy);
        Assert.NotSame(second, run.Enemy);
        AssertAsNew(run);

        var record = Record(run.Enemy!);
        var info = run.stageData!.enemyInfo;
        Assert.False(run.Enemy!.TryRenew(CharacterVMFactory.CreateEnemy(info.enemyId, info.level, info.enemyType), FormationSlot.Front,
            CampType.Enemy, null, null, null)); // bound to the camp's modifiers
        Assert.Equal(record, Record(run.Enemy));

        var heard = 0;
        second.OnChangeHP += _ => heard++;
        run.SetupNextStage(RunFixture.Stage1 + 3);
        Assert.Same(second, run.Enemy);
        AssertAsNew(run);
        run.Enemy!.Damage(1m);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void A_unit_renewed_as_a_boss_and_back_takes_its_kept_buff_managers_as_new()
    {
        var plain = BattleContentTableRegistry.GetStage(BattleContentType.Chapter, RunFixture.Stage1)!.enemyInfo;
        var boss = BattleContentTableRegistry.GetStage(BattleContentType.Chapter, Boss)!.enemyInfo;
        StageCharacter New(EnemySpawnInfo info) => StageCharacter.Create(
            CharacterVMFactory.CreateEnemy(info.enemyId, info.level, info.enemyType)!, FormationSlot.Front, CampType.Enemy, null, null, null);
        var unit = New(plain);
        var managers = new List<BuffManager> { unit.BuffManager };
        foreach (var info in new[] { boss, plain, boss, plain })
        {
            Dirty(unit);
            unit.BuffManager.ClearBuff();
            Assert.True(unit.TryRenew(CharacterVMFactory.CreateEnemy(info.enemyId, info.level, info.enemyType), FormationSlot.Front,
                CampType.Enemy, null, null, null));
            var fresh = New(info);
            Assert.Equal(Record(fresh), Record(unit));
            Assert.Equal(Stats(fresh), Stats(unit));
            Assert.Equal(fresh.BuffManager.GetType(), unit.BuffManager.GetType());
            managers.Add(unit.BuffManager);
        }

        Assert.Equal(2, managers.Distinct().Count()); // one of each kind, from the first boss on
        Assert.IsType<BossBuffManager>(managers[1]);
    }

    /// <summary>A run at a stage of the first chapter, its enemy renewed there (the stages before passed one by one) or new.</summary>
    private static SlotBattleInfo RunTo(int stageId, bool renew)
    {
        var run = new SlotBattleInfo(Key, RunFixture.Chapter());
        var enemies = new List<StageCharacter> { run.Enemy! };
        while (renew && run.nextStageData!.id != stageId)
        {
            var ended = run.Enemy!;
            Dirty(ended);
            run.SetupNextStage(run.nextStageData.id);
            ended.BuffManager.ClearBuff();
            enemies.Add(run.Enemy!);
        }

        var spare = run.RetiredEnemy;
        if (!renew)
        {
            run.RetiredEnemy = null;
        }

        run.SetupNextStage(stageId);
        Assert.Equal(renew, ReferenceEquals(run.Enemy, enemies.Count >= 2 ? enemies[^2] : spare));
        return run;
    }

    /// <summary>Fills the unit's tables: a buff of every kind it takes, some damage and shield.</summary>
    private static void Dirty(StageCharacter unit)
    {
        foreach (var kind in unit.BuffManager.buffAttributeDic.Keys.ToList())
        {
            var row = TableBootstrap.Buff.Datas.FirstOrDefault(b => b.buffConfig?.buffType == kind);
            if (row != null)
            {
                unit.BuffManager.TryApplyBuffById(null, row.id, 2);
            }
        }

        unit.Damage(3m);
        unit.ChangeShield(1m);
    }

    /// <summary>The run's enemy writes the record and reads the stats of a new unit of its stage's enemy, bound the same way.</summary>
    private static void AssertAsNew(SlotBattleInfo run)
    {
        var info = run.stageData!.enemyInfo;
        var fresh = StageCharacter.Create(CharacterVMFactory.CreateEnemy(info.enemyId, info.level, info.enemyType)!, FormationSlot.Front,
            CampType.Enemy, null, null, null);
        fresh.SetStatModifierManager(run.statModifierManager);
        fresh.Reset();
        try
        {
            Assert.Equal(Record(fresh), Record(run.Enemy!));
            Assert.Equal(Stats(fresh), Stats(run.Enemy!));
            Assert.Equal(fresh.BuffManager.GetType(), run.Enemy!.BuffManager.GetType());
            Assert.Equal(View(fresh.characterVM!), View(run.Enemy.characterVM!));
            Assert.All(run.Enemy.BuffManager.buffAttributeDic.Values, a => Assert.True(a.CanRenew));
        }
        finally
        {
            fresh.SetStatModifierManager(null);
        }
    }

    private static object View(CharacterVM vm) =>
        (vm.Data, vm.Level, vm.MaxLevel, vm.enemyType, vm.IsReferenced, vm.PieceItemData, vm.PieceItem, vm.LevelupPriceDatas, vm.GetStat(),
            string.Join(",", vm.GetSkills().Select(k => k.skillData?.id)));

    /// <summary>The unit's saved record, its uuid (new for every unit) written as "uuid".</summary>
    private static string Record(StageCharacter unit)
    {
        var text = new StringWriter();
        using (var writer = new Newtonsoft.Json.JsonTextWriter(text))
        {
            unit.WriteJson(writer);
        }

        return text.ToString().Replace(unit.uuid, "uuid", StringComparison.Ordinal);
    }

    private static string Stats(StageCharacter unit) =>
        string.Join(",", Enum.GetValues<StatusItem>().Select(item => unit.GetStatus(item) + "/" + unit.GetFactor(item)))
        + "|" + unit.hp + "/" + unit.maxHP + "/" + unit.shield + "/" + unit.maxShield;
}
