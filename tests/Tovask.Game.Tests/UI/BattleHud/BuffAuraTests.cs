using Newtonsoft.Json.Linq;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The buffs' looping auras: a template for every effect the buff table names, and an aura on the unit for
/// exactly as long as its buff lasts, back again on a unit rebuilt from a saved run.</summary>
[Collection("Global")]
public sealed class BuffAuraTests : IDisposable
{
    private const int AtkUp = 210301001;
    private const int Corrode = 210302002;
    private const int Paralyze = 210100000;

    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public BuffAuraTests() => WorldEffectTemplates.Register();

    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    [Fact]
    public void Every_effect_the_buff_table_names_is_a_looping_aura_template()
    {
        var named = TableBootstrap.BuffConfig.Datas.Select(config => config.effect).Where(key => !string.IsNullOrEmpty(key)).Distinct().ToList();
        Assert.Contains("FX_Buff_AtkUp", named);
        Assert.Equal(new string[0], named.Where(key => !AssetSystem.IsRegistered(key)).ToArray());
        Assert.Equal(named.OrderBy(k => k, StringComparer.Ordinal), WorldEffectTemplates.BuffAuraKeys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(AtkUp, "FX_Buff_AtkUp")]
    [InlineData(Corrode, "FX_Buff_Corrode")]
    [InlineData(Paralyze, "FX_Buff_Paralyze")]
    public async Task An_aura_shows_at_the_feet_while_its_buff_lasts_and_goes_with_it(int buffId, string key)
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var manager = unit.unit!.BuffManager!;

        manager.ApplyBuffById(null, buffId, 1);
        var aura = ShownAura(unit, key);
        _host.Step(90); // longer than one loop: an aura keeps playing
        Assert.True(aura.IsPlaying);
        Assert.Same(aura, Assert.Single(WorldEffectVisual.Active));

        manager.RemoveBuff(TableBootstrap.Buff.Get(buffId));
        _host.Step(2);
        Assert.Empty(WorldEffectVisual.Active);
        Assert.Null(unit.GetAttatchEffect(key));
    }

    [Fact]
    public async Task Every_aura_goes_when_the_unit_dies()
    {
        var unit = await BattleFixture.SpawnUnit(CampType.Enemy, 100m);
        unit.unit!.BuffManager!.ApplyBuffById(null, Corrode, 1);
        unit.unit.BuffManager.ApplyBuffById(null, Paralyze, 1);
        _host.Step(2);
        Assert.Equal(2, WorldEffectVisual.Active.Count);

        unit.Death();
        _host.Step(2);
        Assert.Equal(new[] { CharacterObject.DeathExplosionEffect }, WorldEffectVisual.Active.Select(v => v.Root.Name));
        Assert.Empty(unit.AttachedEffectKeys);
    }

    [Fact]
    public async Task A_unit_rebuilt_from_a_saved_run_shows_each_aura_of_its_buffs_once()
    {
        var first = await BattleFixture.SpawnUnit(CampType.Player, 100m);
        var manager = first.unit!.BuffManager!;
        manager.ApplyBuffById(null, AtkUp, 1);
        manager.ApplyBuffById(null, Corrode, 1);
        var saved = (JArray)JToken.Parse(manager.ExportJArray().ToString());
        first.HideObject();
        _host.Step(2);
        Assert.Empty(WorldEffectVisual.Active);

        // The saved run's unit carries its buffs before it has a figure; the figure shows their auras once loaded.
        var restored = new StageCharacter(CharacterVM.CreateReferenced(BattleFixture.Character(101000001), 1, EnemyType.Normal), FormationSlot.Front, CampType.Player);
        restored.BuffManager!.ImportJarray(saved);
        var shown = await BattleFixture.Show(restored);
        _host.Step(2);
        Assert.Equal(new[] { "FX_Buff_AtkUp", "FX_Buff_Corrode" }, WorldEffectVisual.Active.Select(v => v.Root.Name).OrderBy(n => n, StringComparer.Ordinal));
        foreach (var key in new[] { "FX_Buff_AtkUp", "FX_Buff_Corrode" })
        {
            ShownAura(shown, key);
        }

        shown.SetUnit(restored); // binding again restores again, and attaches nothing twice
        _host.Step(2);
        Assert.Equal(2, WorldEffectVisual.Active.Count);
    }

    /// <summary>The unit's aura of that key: playing, looping past its length, and placed under the unit's figure.</summary>
    private WorldEffectVisual ShownAura(CharacterObject unit, string key)
    {
        _host.Step(2);
        var handle = unit.GetAttatchEffect(key);
        Assert.NotNull(handle);
        var aura = Assert.IsType<WorldEffectVisual>(handle!.Renderer);
        Assert.Equal(key, aura.Root.Name);
        Assert.True(aura.IsPlaying);
        Assert.Contains(aura, WorldEffectVisual.Active);
        Assert.Same(unit.model!.GameObject, handle.GameObject.Parent);
        return aura;
    }
}
