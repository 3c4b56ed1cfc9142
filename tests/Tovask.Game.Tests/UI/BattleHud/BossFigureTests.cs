using tovask.Engine.Hosting;
using tovask.Engine.Theme.Art;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The figures of the units: every unit's skin is drawn by the figure skeleton, each boss has one of its own,
/// and the enemies differ in shape, not only in colour.</summary>
[Collection("Global")]
public sealed class BossFigureTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    [Fact]
    public void Every_unit_wears_a_skin_of_the_figure_and_the_bosses_wear_ones_no_other_enemy_wears()
    {
        var figure = ArtLibrary.FindSkeleton(BattleUnitTemplates.FigureSkeleton)!;
        var units = TableBootstrap.Character.Datas.Concat(TableBootstrap.Enemy.Datas).ToList();
        Assert.All(units, unit => Assert.True(figure.FindSkin(UnitSkins.For(CharacterVM.CreateReferenced(unit, 1, EnemyType.Normal))) != null, unit.id + " wears " + unit.skin));

        var bosses = TableBootstrap.Enemy.Datas.Where(e => e.id / 1000 % 1000 == 3).ToList();
        var others = TableBootstrap.Enemy.Datas.Except(bosses).Select(e => e.skin).ToHashSet();
        Assert.Equal(3, bosses.Count);
        Assert.Equal(3, bosses.Select(b => b.skin).Distinct().Count());
        Assert.All(bosses, boss => Assert.DoesNotContain(boss.skin, others));
    }

    /// <summary>An enemy's figure as its shapes: the sprite of each part, its tint left out.</summary>
    private static string ShapeOf(Engine.Skeleton.SkinData skin) =>
        string.Join(";", skin.Parts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value.Sprite));

    [Fact]
    public void No_two_enemies_share_a_figure_but_for_its_colours_and_the_families_have_heads_of_their_own()
    {
        var figure = ArtLibrary.FindSkeleton(BattleUnitTemplates.FigureSkeleton)!;
        var shapes = TableBootstrap.Enemy.Datas.Select(e => (e.id, Skin: figure.FindSkin(e.skin ?? string.Empty)!)).ToList();
        foreach (var group in shapes.GroupBy(s => ShapeOf(s.Skin)))
        {
            Assert.True(group.Count() == 1, "drawn alike but for their colours: " + string.Join(", ", group.Select(s => s.id + " " + s.Skin.Name)));
        }

        // Beasts, bugs, machines and spirits each have a head of their shape beside the humanoid one.
        var heads = shapes.Select(s => s.Skin.Parts["head"].Sprite).Distinct().ToList();
        Assert.True(heads.Count >= 5, "heads: " + string.Join(", ", heads));
        Assert.All(heads, head => Assert.NotNull(ArtLibrary.FindSprite(head)));
    }
}
