/*
 * Checks that each stage's map name in the shipped tables, normal and endless, leads to a sprite,
 * and that chapters do not share maps. A name without art must give null.
 */
using tovask.Engine.Hosting;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The battlefield's map pictures: every stage the tables name draws a picture of the art, one per chapter.</summary>
[Collection("Global")]
public sealed class MapBackgroundTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public void Dispose()
    {
        _host.Dispose();
        GameStaticsReset.ResetAll();
    }

    [Fact]
    public void Every_stage_s_map_is_drawn_by_the_art_and_each_chapter_has_its_own()
    {
        var stages = TableBootstrap.SlotStage.Datas.Cast<BattleStageData>().Concat(TableBootstrap.RankingEndlessStage.Datas).ToList();
        Assert.NotEmpty(stages);
        Assert.All(stages, stage => Assert.True(BattleScreen.MapSpriteOf(stage) != null, stage.id + " names " + stage.map));

        var byChapter = TableBootstrap.SlotStage.Datas.GroupBy(s => s.chapter).ToDictionary(g => g.Key, g => g.Select(s => s.map).Distinct().ToList());
        Assert.True(byChapter.Count >= 3);
        // One map per chapter has to be settled first, because the next check lets the first map
        // of each list stand for its chapter.
        Assert.All(byChapter.Values, maps => Assert.Single(maps));
        Assert.Equal(byChapter.Count, byChapter.Values.Select(m => m[0]).Distinct().Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData("BG_00")]
    [InlineData("Map_Nowhere")]
    public void A_map_the_art_does_not_draw_leaves_the_drawn_ground(string map)
    {
        var stage = TableBootstrap.SlotStage.Get(301001001)!;
        // Only the map name is replaced, so the null can come from nothing else in the row.
        stage.map = map;
        Assert.Null(BattleScreen.MapSpriteOf(stage));
    }
}
