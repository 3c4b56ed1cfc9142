/*
 * Drives the gallery page through one scripted run and compares its widgets before and after. The
 * host is stepped until the demo is ready and then until the widgets have settled. The demo's
 * actions follow in a fixed order, as the intent count after Execute builds on the one after Plan.
 */
using tovask.Engine.Hosting;
using tovask.Engine.Theme;
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.UI.BattleHud;

/// <summary>The battle HUD gallery page built headless over the shipped tables, its buttons pressed from code.</summary>
[Collection("Global")]
public sealed class BattleHudGalleryTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_page_binds_a_real_run_and_its_buttons_move_the_widgets()
    {
        var root = UiFactory.Canvas("GalleryPage").GameObject;
        BattleHudGalleryPage.Build(root);
        var demo = root.GetComponent<BattleHudGalleryDemo>()!;
        // The limit of 600 frames makes a page that never becomes ready fail at the assert below
        // instead of looping forever.
        for (var i = 0; i < 600 && !demo.IsReady; i++)
        {
            _host.Step();
        }

        Assert.True(demo.IsReady);
        _host.Step(30);
        Assert.Equal("5/10", demo.Stage!.stagelabel!.Text);
        Assert.True(demo.Stage.stageBossMark!.IsVisible);
        var enemyHp = demo.EnemyPanel!.subUIs.OfType<CharacterHpUI>().Single();
        var enemyIntents = demo.EnemyPanel.subUIs.OfType<CharacterIntentUI>().Single();
        var playerBuffs = demo.PlayerPanel!.subUIs.OfType<CharacterBuffUI>().Single();
        Assert.Equal(2, enemyIntents.BoundIcons.Count);
        Assert.NotEmpty(playerBuffs.DisplayItems);
        // Each item is paired with its next neighbour, so the whole list must be in ascending sort
        // order, equal values allowed.
        Assert.All(playerBuffs.DisplayItems.Zip(playerBuffs.DisplayItems.Skip(1)), p => Assert.True(p.First.SortOrder <= p.Second.SortOrder));
        // Kept for comparison, since the test asks only that the heavy hit changes the text.
        var full = enemyHp.hpLabel!.Text;

        demo.HeavyHit();
        demo.Plan();
        demo.GainScrap();
        _host.Step(60);
        Assert.NotEqual(full, enemyHp.hpLabel.Text);
        Assert.Equal(3, enemyIntents.BoundIcons.Count);
        Assert.Equal(36m, demo.Scrap!.currencyLabel!.CurrentValue);

        demo.Execute();
        _host.Step(60);
        // Plan took the icons from 2 to 3 and Execute brings them back to 2; the 60 frames also
        // let the leaving icon finish its exit.
        Assert.Equal(2, enemyIntents.BoundIcons.Count);
        Assert.Equal(0, enemyIntents.ExitingIconCount);
    }
}
