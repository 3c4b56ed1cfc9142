/*
 * Runs a slot battle's turn end on a headless host and checks the player's healing and scrap. The
 * bonuses come from a static account hook, which must be set before the run is created and is
 * reset on disposal so that it does not leak into other tests.
 */
using tovask.Tests.Game.Battle;

namespace tovask.Tests.Game.Run;

[Collection("Global")]
public sealed class TurnEndTests : IDisposable
{
    private readonly tovask.Engine.Hosting.HeadlessHost _host = BattleFixture.NewHostWithShippedTables();

    public void Dispose()
    {
        _host.Dispose();
        BattleRunAccount.Reset();
    }

    [Fact]
    public void The_player_s_turn_end_heals_by_its_recovery_stat_and_may_grant_scrap_without_events_only_while_alive()
    {
        var bonus = new StatValue();
        bonus.SetStatus(StatusItem.turn_recovery, 10m);
        bonus.SetStatus(StatusItem.currencyObtainTurnEndChance, 100m);
        bonus.SetStatus(StatusItem.currencyObtainTurnEndAmount, 4m);
        bonus.SetStatus(StatusItem.addCurrency_factor, 50m);
        BattleRunAccount.LaboStatus = () => bonus;
        using var run = new SlotBattleInfo("k", RunFixture.Chapter());
        var shown = _host.Start(async () => await BattleFixture.Show(run.Player!));
        _host.RunUntilComplete(shown);
        run.Player!.hp = 50m;
        var granted = new List<int>();
        run.OnTurnEndCurrency += granted.Add;
        var currencyEvents = 0;
        run.PlayerInventory.OnChangeCurrency += () => currencyEvents++;

        // An enemy turn end must do nothing for the player. The single entry expected in granted
        // below covers the scrap side of this.
        run.TurnEnd(CampType.Enemy);
        Assert.Equal(50m, run.Player.hp);
        run.TurnEnd(CampType.Player);

        // A recovery of 10 means 10 percent of maxHP, rounded down: a maxHP of 125 would heal 12.
        Assert.Equal(50m + decimal.Floor(run.Player.maxHP * 0.1m), run.Player.hp);
        // The chance of 100 makes the grant certain, and the factor adds 50 percent: 4 x 1.5 = 6.
        Assert.Equal(new[] { 6 }, granted);
        Assert.Equal(6, run.PlayerInventory.StageCurrency);
        Assert.Equal(0, currencyEvents);

        run.Player.Death();
        run.TurnEnd(CampType.Player);
        Assert.Equal(6, run.PlayerInventory.StageCurrency);
    }
}
