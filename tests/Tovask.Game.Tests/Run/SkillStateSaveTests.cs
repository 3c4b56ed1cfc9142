using Newtonsoft.Json.Linq;
using tovask.Tests.Game.Foundation;
using tovask.Tests.Game.StageEffects;

namespace tovask.Tests.Game.Run;

[Collection("Global")]
public sealed class SkillStateSaveTests : IDisposable
{
    private readonly StageEffectsFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public async Task A_unit_s_skill_states_are_stored_as_they_now_are_after_each_change()
    {
        // The stored save keeps each skill state's text while its numbers are the same; each change below must give the
        // text a text writer writes of the states as they now are.
        var run = StageEffectsFixture.Run(StageEffectsFixture.Chapter2, StageEffectsFixture.StageWithoutSkill);
        await StageEffectsFixture.ShowUnits(run);
        var controller = StageEffectsFixture.Controller(run.Enemy);
        var first = controller.activeSkillList[0];

        string Stored() => LocalStorageCodec.Encode(controller.WriteAllStates);
        void AssertCurrent() => Assert.Equal(CompactJsonWriterTests.StoredThroughTextWriter(controller.WriteAllStates), Stored());

        var unchanged = Stored();
        Assert.Equal(unchanged, Stored());
        AssertCurrent();

        first.ImportState(new JObject { ["useCount"] = 2, ["cooldownTurns"] = 3, ["cooldownWave"] = 1, ["progress"] = 4 });
        AssertCurrent();
        Assert.NotEqual(unchanged, Stored());

        controller.TurnEnd();
        AssertCurrent();

        controller.SetRuntimeSkill(StageRuntimeSkillProcessor.BuildSourceKey(StageEffectsFixture.StageWithSkill), 202300002, 0, 0, true);
        controller.InitActionList();
        AssertCurrent();
    }
}
