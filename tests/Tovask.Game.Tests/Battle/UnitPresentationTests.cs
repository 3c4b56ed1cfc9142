using tovask.Engine;
using tovask.Engine.AI;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class UnitPresentationTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHost();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task A_hit_tint_lasts_its_time_and_a_dead_unit_starts_no_colour_routine()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var tint = new Color(0.9f, 0.5f, 0.5f, 1f);

        unit.Damage(10m, true, false, true);
        Assert.Equal(tint, unit.model!.Skeleton!.Tint);
        _host.Step(20);
        Assert.Equal(tint, unit.model.Skeleton.Tint);
        _host.Step(10);
        Assert.Equal(Color.White, unit.model.Skeleton.Tint);

        unit.Damage(1000m, true, false, true);
        _host.Step(30);
        unit.TemporaryColorChange(1f, 0f, 0f, 0f, 1f);
        Assert.Equal(Color.White, unit.model.Skeleton.Tint);
    }

    [Fact]
    public void Time_in_state_is_true_at_once_without_a_required_time_and_after_it_in_game_time()
    {
        var node = new GameObject("brain");
        var brain = node.AddComponent<AIBrain>();
        var instant = node.AddComponent<AIDecision_TimeInState>();
        instant.RequiredTime = 0f;
        var second = node.AddComponent<AIDecision_TimeInState>();
        brain.AddState("Wait").When(second, "Wait");

        Assert.True(instant.Decide());
        _host.Step(30);
        Assert.False(second.Decide());
        _host.Step(31);
        Assert.True(second.Decide());
    }
}
