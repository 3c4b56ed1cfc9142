using tovask.Engine.Hosting;
using tovask.Engine.Theme.Art;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The figures of the units: every unit's skin is drawn by the figure skeleton, and each boss has one of its own.</summary>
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
}
