/*
 * Checks burst detection at two levels. The first tests pass a row built from a pattern straight
 * to SlotSettlementHelper and look at the match it returns; the later ones place such a row on a
 * SlotMachineController through Machine, call OnReelStopMoment and read the marks, counters and
 * engine status it leaves. Equal letters share one symbol from _symbols, and the deck that made
 * them is also the run's deck. The engine's global state is reset before and after each test, and
 * the "Global" collection keeps these tests from running in parallel with others in it.
 */
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Scene;

namespace tovask.Tests.Game.Slot;

/// <summary>Burst groups, potential chains and the marks that reel stops leave on a five-reel row.</summary>
[Collection("Global")]
public sealed class BurstMatchingTests : IDisposable
{
    private readonly TuningDeck _deck = new();
    /// <summary>
    /// Holds A, B and C; any other letter in a pattern, apart from '-' and '#', makes Row throw on
    /// the lookup.
    /// </summary>
    private readonly Dictionary<char, SymbolInfo> _symbols = new();

    public BurstMatchingTests()
    {
        EngineTestReset.ResetAll();
        foreach (var c in "ABC")
        {
            _symbols[c] = _deck.AddSymbol(new StageInventoryItem(c, null));
        }
    }

    public void Dispose() => EngineTestReset.ResetAll();

    /// <summary>A row from a pattern: a letter is a stopped symbol, '-' a reel without result, '#' a locked reel showing A.</summary>
    private List<SlotReel> Row(string pattern)
    {
        var reels = new List<SlotReel>();
        foreach (var c in pattern)
        {
            var reel = new SlotReel();
            // The locked reel shows A on purpose: in "AA#AA" all five symbols are equal, so the
            // lock alone is what breaks the group.
            if (c == '#')
            {
                reel.ResultSymbol = _symbols['A'];
                reel.AddLock();
            }
            else if (c != '-')
            {
                reel.ResultSymbol = _symbols[c];
            }

            reels.Add(reel);
        }

        return reels;
    }

    /// <summary>
    /// Each word is searched for inside the string, so flags can be combined in one string, and an
    /// empty string gives stats without any of the three.
    /// </summary>
    private static StatValue Stats(string flags)
    {
        var stats = new StatValue();
        if (flags.Contains("four"))
        {
            stats.SetStatus(StatusItem.allowFourChainMega, 1m);
        }

        if (flags.Contains("two"))
        {
            stats.SetStatus(StatusItem.allowTwoChainBurst, 1m);
        }

        if (flags.Contains("scatter"))
        {
            stats.SetStatus(StatusItem.scatteredBurst, 1m);
        }

        return stats;
    }

    /// <summary>
    /// The last three numbers are length, start and trigger. The trigger is the last reel of the
    /// group, not the one that stopped: "AAA--" gives trigger 2 for a stop at 0 as well as at 2,
    /// and "BAAAC" stopped at 2 gives length 3, start 1, trigger 3. A pair needs "two", four in a
    /// row count as full with "four", and scattered matching skips the gaps, so "ABACA" has length
    /// 3 and trigger 4. An index outside the row, such as 7, finds nothing.
    /// </summary>
    [Theory]
    [InlineData("AAA--", 2, "", "burst", 3, 0, 2)]
    [InlineData("AAA--", 0, "", "burst", 3, 0, 2)]
    [InlineData("AA---", 1, "", "none", 0, 0, 0)]
    [InlineData("AA---", 1, "two", "burst", 2, 0, 1)]
    [InlineData("AAAAA", 4, "", "full", 5, 0, 4)]
    [InlineData("AAAA-", 3, "four", "full", 4, 0, 3)]
    [InlineData("AAAA-", 3, "", "burst", 4, 0, 3)]
    [InlineData("BAAAC", 2, "", "burst", 3, 1, 3)]
    [InlineData("AA#AA", 1, "", "none", 0, 0, 0)]
    [InlineData("ABACA", 4, "scatter", "burst", 3, 0, 4)]
    [InlineData("ABACA", 4, "", "none", 0, 0, 0)]
    [InlineData("ABCAB", 3, "scatter", "none", 0, 0, 0)]
    [InlineData("-----", 2, "", "none", 0, 0, 0)]
    [InlineData("AAA--", 7, "", "none", 0, 0, 0)]
    public void A_stop_finds_the_group_of_equal_neighbours(string pattern, int index, string flags, string kind, int length, int start, int trigger)
    {
        var m = SlotSettlementHelper.FindDynamicMatch(index, Row(pattern), Stats(flags));

        Assert.Equal(kind == "burst", m.isBurst);
        Assert.Equal(kind == "full", m.isFullBurst);
        // Without a match the position fields are not compared, so the zeros in those rows claim
        // nothing about them.
        if (kind == "none")
        {
            return;
        }

        Assert.Equal((length, start, trigger), (m.length, m.startIndex, m.triggerIndex));
        Assert.Equal(flags.Contains("scatter"), m.isScattered);
    }

    [Fact]
    public void A_group_already_bursted_grows_only_into_a_full_burst_and_a_full_burst_never_matches_again()
    {
        var reels = Row("AAAAA");
        for (var i = 0; i < 3; i++)
        {
            reels[i].IsBursted = true;
        }

        // Reels 0 to 2 already carry the burst mark. A fourth equal reel finds nothing new, while
        // the fifth completes the row and is found as a full burst.
        Assert.False(SlotSettlementHelper.FindDynamicMatch(3, reels.Take(4).ToList(), null).isFound);
        Assert.True(SlotSettlementHelper.FindDynamicMatch(4, reels, null).isFullBurst);

        // One reel with the full mark, the one that stops, is enough to block another match.
        reels[4].IsFullBursted = true;
        Assert.False(SlotSettlementHelper.FindDynamicMatch(4, reels, null).isFound);
    }

    [Fact]
    public void A_neighbour_still_in_its_spin_cycle_does_not_count()
    {
        var reels = Row("AAA--");
        var cts = new CancellationTokenSource();
        // Started without awaiting, so reel 0 shows an A but is still in its cycle; the assertion
        // below confirms that before the match is tried. The cancel at the end stops the cycle
        // from running on.
        reels[0].PlayRerollAsync(_symbols['A'], cts.Token).Forget();

        Assert.True(reels[0].IsSpinCycleActive);
        Assert.False(SlotSettlementHelper.FindDynamicMatch(2, reels, null).isFound);
        cts.Cancel();
    }

    /// <summary>
    /// The rows come in pairs that differ in their flags: two equal neighbours suffice with "two"
    /// alone, and separated ones with "scatter" alone. In "A#A--" the locked reel cuts the chain
    /// although it shows A too.
    /// </summary>
    [Theory]
    [InlineData("AAAAB", 3, "", true)]
    [InlineData("AAB--", 1, "", false)]
    [InlineData("AAB--", 1, "two", true)]
    [InlineData("ABACA", 2, "scatter", true)]
    [InlineData("ABACA", 2, "", false)]
    [InlineData("A#A--", 0, "", false)]
    public void A_potential_chain_ignores_marks_and_counts_contiguous_equal_symbols(string pattern, int index, string flags, bool expected)
    {
        Assert.Equal(expected, SlotSettlementHelper.IsPartOfPotentialChain(index, Row(pattern), Stats(flags)));
    }

    /// <summary>
    /// Builds a controller with the row and a run that uses the shared deck. Without player stats
    /// the run's Player is left as it was created, which the toast test relies on for its fallback
    /// value.
    /// </summary>
    private SlotMachineController Machine(string pattern, StatValue? playerStats = null)
    {
        var machine = new GameObject("slot").AddComponent<SlotMachineController>();
        machine.reels.AddRange(Row(pattern));
        var run = new SlotBattleInfo();
        run.PlayerInventory.Deck = _deck;
        machine.currentBattle = run;
        if (playerStats != null)
        {
            run.Player = BurstTestPlayer.With(playerStats);
        }

        return machine;
    }

    [Fact]
    public void Stopping_five_equal_reels_marks_a_burst_then_a_full_burst_with_their_triggers()
    {
        var machine = Machine("-----");
        // Results are set one at a time, so each stop sees just the reels to its left. The stop at
        // 2 makes the burst, the stop at 3 changes nothing and the stop at 4 makes the full burst.
        for (var i = 0; i < 5; i++)
        {
            machine.reels[i].ResultSymbol = _symbols['A'];
            machine.OnReelStopMoment(i, reroll: false);
        }

        var reels = machine.reels;

        Assert.All(reels, r => Assert.True(r.IsFullBursted));
        Assert.All(reels.Take(3), r => Assert.True(r.IsBursted));
        Assert.False(reels[3].IsBursted);
        Assert.Equal(new[] { false, false, true, false, false }, reels.Select(r => r.IsBurstTrigger));
        Assert.Equal(new[] { false, false, false, false, true }, reels.Select(r => r.IsMegaBurstTrigger));
        Assert.Equal((1, 1), (machine.currentBattle!.burstCount, machine.currentBattle.fullBurstCount));
        Assert.Equal(SlotMachineController.Status.FullBurst, machine.EngineStatus);
        // The kind belongs to the trigger reel and not to all members: reels 0, 1 and 3 resolve to
        // None although they carry the full mark.
        Assert.Equal(new[] { ActionBurstKind.None, ActionBurstKind.None, ActionBurstKind.Burst, ActionBurstKind.None, ActionBurstKind.FullBurst },
            Enumerable.Range(0, 5).Select(machine.ResolveBurstKind));
    }

    [Fact]
    public void A_scattered_burst_marks_only_the_equal_reels()
    {
        var stats = new StatValue();
        stats.SetStatus(StatusItem.scatteredBurst, 1m);
        var machine = Machine("ABACA", stats);
        machine.OnReelStopMoment(4, reroll: false);

        Assert.Equal(new[] { true, false, true, false, true }, machine.reels.Select(r => r.IsBursted));
        Assert.True(machine.reels[4].IsBurstTrigger);
    }

    /// <summary>
    /// "ABCAB" has no equal neighbours, so the marks can come from the forcing stat alone. They run
    /// from reel 0 up to the stop: a stop at 1 gives "11000", a stop at 0 marks itself. The engine
    /// status stays Idle in all three cases.
    /// </summary>
    [Theory]
    [InlineData(StatusItem.forceBurst, 1, "11000", false)]
    [InlineData(StatusItem.forceBurst, 0, "10000", false)]
    [InlineData(StatusItem.forceMegaBurst, 2, "11100", true)]
    public void A_forced_burst_spans_the_reels_left_of_a_stop_without_match(StatusItem stat, int index, string marked, bool full)
    {
        var stats = new StatValue();
        stats.SetStatus(stat, 1m);
        var machine = Machine("ABCAB", stats);
        machine.OnReelStopMoment(index, reroll: true);

        Assert.Equal(marked, string.Concat(machine.reels.Select(r => (full ? r.IsFullBursted : r.IsBursted) ? '1' : '0')));
        Assert.Equal(full ? ActionBurstKind.FullBurst : ActionBurstKind.Burst, machine.ResolveBurstKind(index));
        Assert.Equal(SlotMachineController.Status.Idle, machine.EngineStatus);
    }

    [Fact]
    public void Engines_only_move_up_within_a_spin()
    {
        var machine = Machine("AAAAA");
        var engine = new SlotMachineEngine();
        machine.engines.Add(engine);

        // The stronger state is set first, so the plain burst that follows would lower it if the
        // order of states were not kept. Controller and engine are both checked.
        machine.EngineFullBurst();
        machine.EngineBurst();

        Assert.Equal(SlotMachineController.Status.FullBurst, machine.EngineStatus);
        Assert.Equal(SlotMachineEngine.State.FullBurst, engine.CurrentState);
    }

    [Fact]
    public void The_burst_toast_falls_back_to_100_and_doubles_for_a_full_burst()
    {
        var machine = Machine("AAAAA");
        var values = new List<decimal>();
        machine.OnBurstToast += (_, _, v) => values.Add(v);

        machine.ShowBurstToast(machine.reels[0], isFull: false);
        machine.ShowBurstToast(machine.reels[0], isFull: true);

        Assert.Equal(new[] { 100m, 200m }, values);
    }
}
