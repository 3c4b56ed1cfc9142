/*
 * Checks the effects placed in the battle world from two sides: each effect name found in the
 * loaded tables must have a registered template, and a played effect must enter
 * WorldEffectVisual.Active and leave it again. Each test starts from a host with the shipped
 * tables and registers the templates on top of it. Templates and active effects are both reached
 * through statics, so Dispose resets the game's statics after the host is gone.
 */
using System.Numerics;
using tovask.Effect;
using tovask.Engine.Assets;
using tovask.Engine.Hosting;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The world-placed action, hit and death effects: one for every key the shipped tables name, and a play that
/// shows on the battlefield's list and leaves it when it has played.</summary>
[Collection("Global")]
public sealed class WorldEffectTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public WorldEffectTests() => WorldEffectTemplates.Register();

    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    [Fact]
    public void Every_action_and_hit_effect_the_tables_name_and_the_death_burst_has_a_template()
    {
        var named = new HashSet<string>(StringComparer.Ordinal) { CharacterObject.DeathExplosionEffect };
        foreach (var symbol in TableBootstrap.SymbolItem.Datas)
        {
            named.Add(symbol.actionEffect.effectName);
            named.Add(symbol.hitEffect.effectName);
        }

        foreach (var skill in TableBootstrap.Skill.Datas)
        {
            named.Add(skill.actionEffect.effectName);
            foreach (var action in skill.skillActions)
            {
                named.Add(action.hitEffect.effectName);
            }
        }

        foreach (var unit in TableBootstrap.Character.Datas.Concat(TableBootstrap.Enemy.Datas))
        {
            named.Add(unit.actionEffect.effectName);
            named.Add(unit.hitEffect.effectName);
        }

        // A row that names no effect adds an empty string, which is no key to look up.
        named.Remove(string.Empty);
        // Keeps the check below from passing on an empty set when no table was read.
        Assert.Contains("FX_SymbolHit_9", named);
        Assert.Equal(new string[0], named.Where(key => !AssetSystem.IsRegistered(key)).ToArray());
    }

    [Fact]
    public void A_played_effect_is_drawn_while_it_plays_and_leaves_when_it_has_played()
    {
        var request = new EffectRequest("FX_SymbolHit_1", 0, 0, false, string.Empty, 0, false, null, new Vector3(1.5f, 1f, 0f));
        var handle = EffectManager.Instance!.Play(request);
        _host.Step(2);

        var visual = Assert.Single(WorldEffectVisual.Active);
        Assert.Same(handle!.Renderer, visual);
        Assert.True(visual.IsPlaying);
        // The effect has to end by itself: if 60 steps are not enough, the list is still filled
        // and the next assertion fails.
        _host.StepUntil(() => WorldEffectVisual.Active.Count == 0, 60);
        Assert.Empty(WorldEffectVisual.Active);
        Assert.False(visual.IsPlaying);
    }
}
