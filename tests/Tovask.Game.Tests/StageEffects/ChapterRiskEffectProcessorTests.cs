/*
 * Checks how a chapter's risk level changes a run. The processor picks the effects that fit the
 * stage's enemy type; its stat effects are in force as soon as the run is built and are set again
 * at each next stage. Buffs and skills are applied separately through ApplyRuntimeEffects, whose
 * flag tells a resumed stage from a fresh one. Tests that look at buffs or skills therefore show
 * the units first, while the stat tests need only the run.
 */
using Newtonsoft.Json.Linq;

namespace tovask.Tests.Game.StageEffects;

[Collection("Global")]
public sealed class ChapterRiskEffectProcessorTests : IDisposable
{
    // Chapter 1 at risk level 10 uses effect group 4013: enemy attack and HP on every stage, fewer bursts for the
    // player on every stage, an extra enemy skill on elite stages and an enemy buff on boss stages.
    private const int RiskLevel = 10;
    private const int RiskLevelRow = 402001010;
    private const int EliteSkill = 202300012;
    private const int BossBuff = 210303002;
    private const StatusItem EnemyAttack = (StatusItem)11002002;
    private const StatusItem EnemyHp = (StatusItem)11002001;
    private readonly StageEffectsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static decimal Stat(SlotBattleInfo run, CampType camp, StatusItem item) =>
        run.statModifierManager.GetManager(camp).GetStat(0, item, StatModifierOrigin.All);

    /// <summary>
    /// Searches the exported buffs at any depth and yields one caster id per matching buff unit, so
    /// a buff applied twice would show up twice. The sequence is empty when the unit does not carry
    /// the buff.
    /// </summary>
    private static IEnumerable<string> BuffCasters(baseStageUnit unit, int buffId) =>
        unit.BuffManager.ExportJArray().SelectTokens("$..units[*]")
            .Where(u => (int?)u["buffDataId"] == buffId)
            .Select(u => (string?)u["casterUuid"] ?? string.Empty);

    /// <summary>
    /// Three effects apply on each of these stages. The elite stage adds 403000007 and the boss
    /// stage 403000008, and the order of the result is checked as well.
    /// </summary>
    [Theory]
    [InlineData(StageEffectsFixture.NormalStage, new[] { 403000005, 403000006, 403000009 })]
    [InlineData(StageEffectsFixture.EliteStage, new[] { 403000005, 403000006, 403000007, 403000009 })]
    [InlineData(StageEffectsFixture.BossStage, new[] { 403000005, 403000006, 403000008, 403000009 })]
    public void Effects_apply_by_the_stage_enemy_type(int stageId, int[] expectedEffects)
    {
        var processor = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, stageId, RiskLevel).RiskEffectProcessor!;

        Assert.True(processor.TryGetApplicableEffects(out var riskData, out var effects));
        Assert.Equal(RiskLevelRow, riskData!.id);
        Assert.Equal(expectedEffects, effects.Select(e => e.id));
    }

    [Fact]
    public async Task A_normal_chapter_run_gets_no_risk_effect()
    {
        // An elite stage is used because a risk run would gain an extra skill there, so an
        // unchanged skill list means something.
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.EliteStage);
        await StageEffectsFixture.ShowUnits(run);
        var skills = StageEffectsFixture.ActiveSkillIds(run.Enemy);
        var processor = run.RiskEffectProcessor!;

        processor.ApplyStageStatEffects();
        processor.ApplyRuntimeEffects(false);

        Assert.False(processor.TryGetApplicableEffects(out var riskData, out var effects));
        Assert.Null(riskData);
        Assert.Empty(effects);
        Assert.Equal(0m, Stat(run, CampType.Enemy, EnemyAttack));
        Assert.Equal(skills, StageEffectsFixture.ActiveSkillIds(run.Enemy));
    }

    [Fact]
    public void A_risk_run_starts_with_its_stat_effects_per_camp_and_sets_them_again_at_every_next_stage()
    {
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage, RiskLevel);
        // No processor call comes before these checks: building the run has already applied the
        // stat effects.
        Assert.Equal(10m, Stat(run, CampType.Enemy, EnemyAttack));
        Assert.Equal(20m, Stat(run, CampType.Enemy, EnemyHp));
        Assert.Equal(-5m, Stat(run, CampType.Player, StatusItem.BurstRatio));
        // The enemy's attack bonus must not leak into the player's camp.
        Assert.Equal(0m, Stat(run, CampType.Player, EnemyAttack));
        // Each source key names the risk row first and the effect second, so a modifier can be
        // traced back to the effect that set it.
        var keys = run.statModifierManager.ExportJson().SelectTokens("$..sourceKey").Select(t => (string?)t).ToList();
        Assert.Contains("ChapterRisk:402001010:403000005:112000025", keys);
        Assert.Contains("ChapterRisk:402001010:403000009:112000027", keys);

        var changes = 0;
        run.statModifierManager.OnChange += () => changes++;
        run.RiskEffectProcessor!.ApplyStageStatEffects();
        // Applying the same effects again must raise no change event, so repeated calls are
        // harmless to listeners.
        Assert.Equal(0, changes);

        run.SetupNextStage(StageEffectsFixture.EliteStage);
        // Still 10 and not 20: the next stage replaces the earlier modifiers instead of adding to
        // them.
        Assert.Equal(10m, Stat(run, CampType.Enemy, EnemyAttack));
        Assert.Equal(-5m, Stat(run, CampType.Player, StatusItem.BurstRatio));
    }

    [Fact]
    public void Every_chapter_run_has_a_risk_processor_also_when_read_back_from_its_save()
    {
        var normal = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage);
        var restored = new SlotBattleInfo(StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.NormalStage, RiskLevel).ExportJson());

        Assert.NotNull(normal.RiskEffectProcessor);
        Assert.NotNull(restored.RiskEffectProcessor);
        // The value matches a new risk run, so reading the save back neither loses the effect nor
        // counts it twice.
        Assert.Equal(10m, Stat(restored, CampType.Enemy, EnemyAttack));
    }

    [Fact]
    public async Task A_fresh_stage_applies_the_risk_buff_cast_by_the_other_side_and_a_resume_only_the_skills()
    {
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.BossStage, RiskLevel);
        await StageEffectsFixture.ShowUnits(run);
        var processor = run.RiskEffectProcessor!;

        // True stands for a resumed stage, where the buff is left out; false stands for a fresh
        // one, which casts it.
        processor.ApplyRuntimeEffects(true);
        Assert.Empty(BuffCasters(run.Enemy!, BossBuff));

        processor.ApplyRuntimeEffects(false);
        Assert.Equal(new[] { run.Player!.Primary!.uuid }, BuffCasters(run.Enemy!, BossBuff));
        // The argument is the camp that receives the buff and the result is the primary unit of
        // the opposing side. This is why the enemy's buff above carries the player's uuid.
        Assert.Same(run.Enemy!.Primary, processor.ResolveBuffCaster(CampType.Player));
    }

    [Fact]
    public async Task Risk_skills_are_registered_again_on_every_set_up_and_cleared_without_rebuilding_on_request()
    {
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.EliteStage, RiskLevel);
        await StageEffectsFixture.ShowUnits(run);
        var processor = run.RiskEffectProcessor!;
        var before = StageEffectsFixture.ActiveSkillIds(run.Enemy);

        processor.ApplyRuntimeEffects(true);
        // The second call must replace the first registration, so the skill is expected once at
        // the end of the list and not twice.
        processor.ApplyRuntimeEffects(false);
        Assert.Equal(before.Append(EliteSkill), StageEffectsFixture.ActiveSkillIds(run.Enemy));
        var skill = StageEffectsFixture.Controller(run.Enemy).activeSkillList[^1];
        Assert.Equal((3, 2), (skill.cooldownTurns, skill.initialCooldownTurns));

        // False clears the registration but leaves the built controllers alone. The skill stays in
        // the active list until the controllers are rebuilt, which then restores the starting
        // list.
        processor.ClearRuntimeSkills(false);
        Assert.Equal(before.Append(EliteSkill), StageEffectsFixture.ActiveSkillIds(run.Enemy));
        processor.RebuildRuntimeSkillControllers();
        Assert.Equal(before, StageEffectsFixture.ActiveSkillIds(run.Enemy));
    }

    [Fact]
    public void The_debug_context_names_the_stage_and_risk_row()
    {
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter1, StageEffectsFixture.EliteStage, RiskLevel);

        Assert.Equal("Chapter:401000001, Stage:301001005, EnemyType:Elite, Risk:10, RiskData:402001010, Group:4013",
            run.RiskEffectProcessor!.GetDebugContext());
        // A processor without a run must still return a text here instead of throwing.
        Assert.Equal("BattleOrStage:null", new ChapterRiskEffectProcessor(null).GetDebugContext());
    }
}
