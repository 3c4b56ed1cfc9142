/*
 * Checks what a unit shows and does over time: hit tints and colour fades, layers, effect sorting,
 * pausing and a timed AI decision. The unit tests spawn a unit through BattleFixture, act on it,
 * and move time on with the host's Step before they read the result. The frame counts fit 60
 * frames to a second, so they must change together with the durations they straddle.
 */
using tovask.Engine;
using tovask.Engine.AI;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Battle;

[Collection("Global")]
public sealed class UnitPresentationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one runs on its own
    /// host.
    /// </summary>
    private readonly HeadlessHost _host = BattleFixture.NewHost();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task A_hit_tint_lasts_its_time_and_a_dead_unit_starts_no_colour_routine()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var tint = new Color(0.9f, 0.5f, 0.5f, 1f);

        // 10 of 100 health leaves the unit alive, while the 1000 further down kills it.
        unit.Damage(10m, true, false, true);
        Assert.Equal(tint, unit.model!.Skeleton!.Tint);
        // The tint must still show after 20 frames and be gone after 30, so its length lies
        // between the two.
        _host.Step(20);
        Assert.Equal(tint, unit.model.Skeleton.Tint);
        _host.Step(10);
        Assert.Equal(Color.White, unit.model.Skeleton.Tint);

        unit.Damage(1000m, true, false, true);
        // The wait lets a tint from the killing blow run out, so that white afterwards can be put
        // down to the refused colour change.
        _host.Step(30);
        unit.TemporaryColorChange(1f, 0f, 0f, 0f, 1f);
        Assert.Equal(Color.White, unit.model.Skeleton.Tint);
    }

    [Fact]
    public async Task A_newer_hit_tint_takes_over_and_the_older_ones_end_restores_nothing()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        var tint = new Color(0.9f, 0.5f, 0.5f, 1f);

        unit.Damage(1m, true, false, true);
        _host.Step(12);
        unit.Damage(1m, true, false, true);
        // The second hit came at frame 12. At frame 30 the first tint is over but the second is 18
        // frames old; 8 frames later it is 26 old and must have ended.
        _host.Step(18); // past the first tint's end: the second one still shows
        Assert.Equal(tint, unit.model!.Skeleton!.Tint);
        _host.Step(8);
        Assert.Equal(Color.White, unit.model.Skeleton.Tint);

        unit.Damage(1m, true, false, true);
        unit.StopAnimateColor();
        Assert.Equal(Color.White, unit.model.Skeleton.Tint);
        // Fading from the tint to the same tint holds one steady colour, so a late reset to white
        // by the stopped routine would show.
        unit.FadeColor(tint, tint, 1f, 0f);
        _host.Step(30); // the stopped tint's end does not cut the fade short
        Assert.Equal(tint, unit.model.Skeleton.Tint);
    }

    [Theory]
    [InlineData(CampType.Player, LayerManager.PlayerLayer)]
    [InlineData(CampType.Enemy, LayerManager.EnemiesLayer)]
    public async Task A_shown_unit_and_its_model_go_on_the_sides_layer_with_the_model_sorted_on_the_characters_layer(CampType camp, int layer)
    {
        var unit = await BattleFixture.SpawnUnit(camp, 100m);

        // The unit's and the model's layers differ by side, while the sorting layer is the same
        // for both sides.
        Assert.Equal(layer, unit.GameObject.Layer);
        Assert.Equal(layer, unit.CharacterModel!.Layer);
        Assert.Equal(LayerManager.CharactersSortingLayer, unit.CharacterModel.GetComponent<tovask.Engine.UI.SortingGroup>()!.SortingLayerName);
    }

    [Theory]
    [InlineData(LayerManager.RouletteEffectSortingLayer, 3, true)]
    [InlineData("", 3, false)]
    public void A_played_effect_is_sorted_on_the_requests_layer_and_order_when_it_names_one(string layer, int order, bool sorted)
    {
        // The template has no SortingGroup of its own, so one found later was added by Play. Its 5
        // seconds outlast the 5 frames stepped below.
        tovask.Engine.Assets.AssetSystem.RegisterTemplate("FX_Test", () =>
        {
            var template = new tovask.Engine.Scene.GameObject("FX_Test");
            template.AddComponent<tovask.Engine.UI.RectTransform>();
            template.AddComponent<tovask.Engine.Particles.ParticleSystem>().Duration = 5f;
            return template;
        });
        var effect = tovask.Effect.EffectManager.Instance!.Play(new tovask.Effect.EffectRequest("FX_Test", 0, 0, false, layer, order, false, null))!;
        _host.Step(5);

        var group = effect.GetComponentInChildren<tovask.Engine.UI.SortingGroup>(true);
        Assert.Equal(sorted, group != null);
        // Without a group both sides are the default tuple (null, 0), so one assert serves both
        // cases.
        Assert.Equal(sorted ? (layer, order) : default, group is null ? default : (group.SortingLayerName, group.SortingOrder));
    }

    [Fact]
    public async Task Pausing_stops_the_brain_and_a_dead_unit_stays_stopped_when_unpaused()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        // SetPause returns whether it changed anything: unpausing a running unit gives false, and
        // the pause and unpause that follow give true.
        Assert.False(unit.SetPause(false));
        Assert.True(unit.SetPause(true));
        Assert.False(unit.CharacterBrain!.BrainActive);
        Assert.True(unit.SetPause(false));
        Assert.True(unit.CharacterBrain.BrainActive);

        unit.Damage(1000m, true, false, true);
        // Unpausing must not wake the brain of a dead unit, though the same call woke it while the
        // unit lived.
        unit.SetPause(true);
        unit.SetPause(false);
        Assert.False(unit.CharacterBrain.BrainActive);
    }

    [Fact]
    public async Task A_fade_swings_between_its_colours_until_stopped()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var black = new Color(0f, 0f, 0f, 1f);
        unit.FadeColor(Color.White, black, 0.5f, 0f);
        // One swing takes 0.5 s, or 30 frames: red is near 0.5 at frame 15, near 0 at frame 30,
        // and on its way back up at frame 45.
        _host.Step(15);
        var halfway = unit.model!.Skeleton!.Tint;
        Assert.InRange(halfway.R, 0.35f, 0.65f);
        _host.Step(15);
        Assert.True(unit.model.Skeleton.Tint.R < 0.1f);
        _host.Step(15);
        Assert.True(unit.model.Skeleton.Tint.R > 0.35f);

        unit.StopAnimateColor();
        // The extra frames show that the stopped fade writes no further colour.
        _host.Step(5);
        Assert.Equal(Color.White, unit.model.Skeleton.Tint);
    }

    [Fact]
    public void Time_in_state_is_true_at_once_without_a_required_time_and_after_it_in_game_time()
    {
        var node = new GameObject("brain");
        var brain = node.AddComponent<AIBrain>();
        var instant = node.AddComponent<AIDecision_TimeInState>();
        instant.RequiredTime = 0f;
        // This decision keeps its default required time, which 30 frames must not reach and 61
        // must: one second fits.
        var second = node.AddComponent<AIDecision_TimeInState>();
        brain.AddState("Wait").When(second, "Wait");

        Assert.True(instant.Decide());
        _host.Step(30);
        Assert.False(second.Decide());
        _host.Step(31);
        Assert.True(second.Decide());
    }
}
