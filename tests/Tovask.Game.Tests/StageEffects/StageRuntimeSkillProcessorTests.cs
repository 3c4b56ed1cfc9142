namespace tovask.Tests.Game.StageEffects;

[Collection("Global")]
public sealed class StageRuntimeSkillProcessorTests : IDisposable
{
    private const int StageSkill = 202300002;
    private readonly StageEffectsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>A chapter 2 run at the stage with its units shown, the enemy's controller and its active skills before any change.</summary>
    private static async Task<(SlotBattleInfo Run, BattleActionController Controller, int[] Before)> ShownRun(int stageId)
    {
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter2, stageId);
        await StageEffectsFixture.ShowUnits(run);
        return (run, StageEffectsFixture.Controller(run.Enemy), StageEffectsFixture.ActiveSkillIds(run.Enemy));
    }

    [Fact]
    public async Task The_stage_skill_joins_the_enemy_for_its_stage_only()
    {
        var (run, controller, before) = await ShownRun(StageEffectsFixture.StageWithoutSkill);
        var processor = run.StageRuntimeSkillProcessor;

        // A registration left by an earlier stage is removed and the lists are rebuilt.
        controller.SetRuntimeSkill(StageRuntimeSkillProcessor.BuildSourceKey(StageEffectsFixture.StageWithSkill), StageSkill, 0, 0, true);
        processor.ApplyRuntimeSkills();
        Assert.Equal(before, StageEffectsFixture.ActiveSkillIds(run.Enemy));

        // The scene enemy is kept across the set-up; applying twice registers the skill once.
        var enemy = run.Enemy!;
        run.SetupNextStage(StageEffectsFixture.StageWithSkill);
        run.Enemy = enemy;
        processor.ApplyRuntimeSkills();
        processor.ApplyRuntimeSkills();
        Assert.Equal(before.Append(StageSkill), StageEffectsFixture.ActiveSkillIds(run.Enemy));

        // The run takes its stage skill away when it ends; the next rebuild drops it.
        run.Dispose();
        controller.InitActionList();
        Assert.Equal(before, StageEffectsFixture.ActiveSkillIds(run.Enemy));
    }

    [Fact]
    public async Task Clearing_touches_only_its_own_prefix_and_rebuilds_only_on_request()
    {
        var (run, controller, before) = await ShownRun(StageEffectsFixture.StageWithSkill);
        var processor = run.StageRuntimeSkillProcessor;
        controller.SetRuntimeSkill(ChapterRiskEffectProcessor.RuntimeSkillSourcePrefix + "1:2", 202300012, 0, 0, false);
        processor.ApplyRuntimeSkills();
        Assert.Equal(before.Append(202300012).Append(StageSkill), StageEffectsFixture.ActiveSkillIds(run.Enemy));

        processor.ClearRuntimeSkills(false);
        Assert.Equal(before.Append(202300012).Append(StageSkill), StageEffectsFixture.ActiveSkillIds(run.Enemy));
        controller.InitActionList();
        Assert.Equal(before.Append(202300012), StageEffectsFixture.ActiveSkillIds(run.Enemy));
    }

    [Fact]
    public void Without_an_enemy_scene_unit_nothing_happens()
    {
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter2, StageEffectsFixture.StageWithSkill);
        var processor = run.StageRuntimeSkillProcessor;

        processor.ApplyRuntimeSkills();
        processor.ClearRuntimeSkills(true);
        new StageRuntimeSkillProcessor(null).ApplyRuntimeSkills();

        Assert.Null(processor.GetEnemyController());
        Assert.Equal("StageRuntimeSkill:301002007", StageRuntimeSkillProcessor.BuildSourceKey(301002007));
    }
}
