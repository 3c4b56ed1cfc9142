/*
 * Walks patterns through the static TutorialScenarioService: preparing queues a spin under a guide
 * id, beginning makes it active and hands it out, and completing it ends the forced outcomes. Shop
 * patterns are simply prepared and consumed. The state outlives a test, so it is reset before and
 * after each one, and the shared collection keeps these tests from running in parallel with others
 * in it.
 */
using tovask.Tests.Game.Battle;
using tovask.Tutorial;

namespace tovask.Tests.Game.Tutorials;

/// <summary>
/// The scenario service: the forced double-action outcomes of the spin being played, patterns queued once per guide
/// step until the tutorial ends, and a shop pattern that serves one offer.
/// </summary>
[Collection("Global")]
public sealed class TutorialScenarioServiceTests : IDisposable
{
    public TutorialScenarioServiceTests() => TutorialScenarioService.Reset();

    public void Dispose() => TutorialScenarioService.Reset();

    /// <summary>
    /// Takes the five reel cells as one tab-separated string. The procType cell of 1 is what makes
    /// the pattern answer for DoubleAction.
    /// </summary>
    private static TutorialProcPatternData Proc(string reels) =>
        new(BattleFixture.Rows("id\tprocType\treel0\treel1\treel2\treel3\treel4", "23000009\t1\t" + reels)[0]);

    private static TutorialSpinPatternData Spin(int id) =>
        new(BattleFixture.Rows("id\treel0\treel1\treel2\treel3\treel4", id + "\t1\t1\t1\t2\t3")[0]);

    /// <summary>
    /// A cell of 1 forces a double, 0 forces no double, and -1 leaves the reel to the roll. Only
    /// reels 0 to 4 have cells; 5 and -1 must answer "not forced" and not throw.
    /// </summary>
    [Theory]
    [InlineData(2, "1\t1\t-1\t1\t1", false, false)]
    [InlineData(2, "1\t1\t1\t1\t1", true, true)]
    [InlineData(2, "1\t1\t0\t1\t1", true, false)]
    [InlineData(5, "1\t1\t1\t1\t1", false, false)]
    [InlineData(-1, "1\t1\t1\t1\t1", false, false)]
    public void The_active_proc_pattern_forces_a_reel_or_leaves_it_to_the_roll(int reel, string reels, bool forced, bool result)
    {
        TutorialScenarioService.PrepareSpinPattern(1, Spin(22000009), Proc(reels));
        Assert.False(TutorialScenarioService.TryGetProcOverride(TutorialProcType.DoubleAction, reel, out _)); // pending, not active yet
        Assert.True(TutorialScenarioService.TryBeginSpinOverride(out var spin));
        Assert.Equal(22000009, spin!.id);

        Assert.Equal(forced, TutorialScenarioService.TryGetProcOverride(TutorialProcType.DoubleAction, reel, out var isDouble));
        Assert.Equal(result, isDouble);
        // The proc type must match as well: an active DoubleAction pattern says nothing for None.
        Assert.False(TutorialScenarioService.TryGetProcOverride(TutorialProcType.None, 1, out _));

        TutorialScenarioService.CompleteSpinOverride();
        // Completing the spin ends the override, so a later spin rolls freely again.
        Assert.False(TutorialScenarioService.TryGetProcOverride(TutorialProcType.DoubleAction, reel, out _));
    }

    [Fact]
    public void A_guide_queues_its_patterns_once_and_a_second_guide_replaces_a_pending_spin()
    {
        var warnings = new List<string>();
        using var capture = tovask.Engine.Log.Capture(e => warnings.Add(e.Text));
        TutorialScenarioService.PrepareSpinPattern(1, Spin(22000001), null);
        TutorialScenarioService.PrepareSpinPattern(1, Spin(22000001), null); // the same guide: no warning
        TutorialScenarioService.PrepareSpinPattern(2, Spin(22000002), null);
        Assert.Contains("[TutorialScenario] Pending spin pattern replaced. PreviousGuide:1, NextGuide:2", warnings);
        Assert.True(TutorialScenarioService.TryBeginSpinOverride(out var spin));
        Assert.Equal(22000002, spin!.id);
        // Beginning a spin takes it out of the queue. The spin of guide 1 was replaced and does
        // not come back.
        Assert.False(TutorialScenarioService.TryBeginSpinOverride(out _));

        // Guide 2 already queued its spin in this tutorial run: entering it again queues nothing until the reset.
        TutorialScenarioService.PrepareSpinPattern(2, Spin(22000002), null);
        Assert.False(TutorialScenarioService.HasPendingSpinPattern);
        TutorialScenarioService.Reset();
        TutorialScenarioService.PrepareSpinPattern(2, Spin(22000002), null);
        Assert.True(TutorialScenarioService.HasPendingSpinPattern);
    }

    [Fact]
    public void A_shop_pattern_serves_one_offer()
    {
        var shop = new TutorialShopPatternData(BattleFixture.Rows("id\tmode\tactionSlot0", "24000009\t2\t104004001")[0]);
        TutorialScenarioService.PrepareShopPattern(3, shop);
        Assert.True(TutorialScenarioService.TryConsumeShopPattern(out var consumed));
        // The very object that was prepared is handed out, and taking it empties the slot, so the
        // next attempt fails.
        Assert.Same(shop, consumed);
        Assert.False(TutorialScenarioService.TryConsumeShopPattern(out _));
    }
}
