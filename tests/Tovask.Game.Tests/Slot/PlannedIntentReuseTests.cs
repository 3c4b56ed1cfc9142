using tovask.Engine;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Roulette;
using tovask.Tests.Game.Battle;
using PlayerActionIntent = tovask.Roulette.SlotMachineController.PlayerActionIntent;

namespace tovask.Tests.Game.Slot;

/// <summary>The player's reel-stop intents are kept for later stops: an intent handed back twice is kept once, and the
/// intents a cleared plan dropped come back as new ones at the next clear, not while a stopped settling may still hold them.</summary>
[Collection("Global")]
public sealed class PlannedIntentReuseTests : IDisposable
{
    private readonly HeadlessHost _host = BattleFixture.NewHostWithShippedTables();
    private readonly GameObject _root = new("battle");

    public void Dispose()
    {
        GameObject.Destroy(_root);
        _host.Step(2);
        _host.Dispose();
        EngineTestReset.ResetAll();
    }

    [Fact]
    public void An_intent_handed_back_twice_serves_one_later_stop()
    {
        var intent = PlayerActionIntent.Take();
        PlayerActionIntent.Return(intent);
        PlayerActionIntent.Return(intent);

        var first = PlayerActionIntent.Take();
        var second = PlayerActionIntent.Take();

        Assert.Same(intent, first);
        Assert.NotSame(first, second);
        Assert.NotEqual(first.IntentId, second.IntentId);
    }

    [Fact]
    public void Intents_made_ahead_take_an_id_of_their_own_when_taken()
    {
        // Taking a few first empties what other tests kept, so the next two taken are made ahead.
        var players = Enumerable.Range(0, 16).Select(_ => PlayerActionIntent.Take()).ToList();
        var enemies = Enumerable.Range(0, 16).Select(_ => EnemyIntent.Take()).ToList();
        var mark = ActionIntentIdGenerator.Next();
        PlayerActionIntent.Keep(2);
        EnemyIntent.Keep(2);

        var ids = new[]
        {
            PlayerActionIntent.Take().IntentId, PlayerActionIntent.Take().IntentId, EnemyIntent.Take().IntentId,
            EnemyIntent.Take().IntentId,
        };

        Assert.All(ids, id => Assert.True(id > mark));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        players.ForEach(PlayerActionIntent.Return);
        enemies.ForEach(EnemyIntent.Return);
    }

    [Fact]
    public void The_intents_a_clear_drops_come_back_as_new_ones_at_the_next_clear()
    {
        var machine = _root.AddComponent<SlotMachineController>();
        var dropped = PlayerActionIntent.Take();
        dropped.ReelIndex = 3;
        dropped.AttackRoll = 7m;
        dropped.TriggerMultiplier = 2m;
        dropped.IsConditionalEffectIntent = true;
        machine.PlayerPlan.Add(dropped, -1);
        var droppedId = dropped.IntentId;

        // The stop's clear: a settling stopped mid-way may still hold the intent, so it is not kept yet.
        machine.ClearPlannedSlotActions();
        Assert.Equal(0, machine.PlayerPlan.Count);
        var meanwhile = PlayerActionIntent.Take();
        Assert.NotSame(dropped, meanwhile);
        Assert.Equal(7m, dropped.AttackRoll);

        // The next clear (the next spin's) hands it back, set as a new intent.
        machine.ClearPlannedSlotActions();
        var reused = PlayerActionIntent.Take();
        var fresh = new PlayerActionIntent();
        Assert.Same(dropped, reused);
        Assert.True(reused.IntentId > droppedId);
        Assert.Equal((fresh.ReelIndex, fresh.AttackRoll, fresh.TriggerMultiplier, fresh.IsConditionalEffectIntent, fresh.Action, fresh.ActionTagIds.Count),
            (reused.ReelIndex, reused.AttackRoll, reused.TriggerMultiplier, reused.IsConditionalEffectIntent, reused.Action, reused.ActionTagIds.Count));
        PlayerActionIntent.Return(meanwhile);
    }
}
