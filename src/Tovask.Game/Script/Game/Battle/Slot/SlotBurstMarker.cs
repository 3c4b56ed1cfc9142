using tovask.Effect;

namespace tovask;

/// <summary>
/// The slot machine's burst marks: which reels a stopped reel bursts with (a run of equal symbols, scattered equal
/// symbols, or a forced burst), the burst counters of the run, and clearing the marks of the reels a reroll affects.
/// Owned by the one slot machine, whose reels and run it works on. Main thread only.
/// </summary>
internal sealed class SlotBurstMarker
{
    private readonly SlotMachineController _machine;

    internal SlotBurstMarker(SlotMachineController machine)
    {
        _machine = machine;
    }

    private List<SlotReel> Reels => _machine.reels;

    private SlotBattleInfo? Battle => _machine.currentBattle;

    /// <summary>Marks the burst or full burst that the stop of reel <paramref name="index"/> forms and counts it on the run.</summary>
    public void MarkStop(int index, bool reroll)
    {
        var player = Battle?.Player;
        var m = SlotSettlementHelper.FindDynamicMatch(index, Reels, player);
        if (!m.isFound && player != null)
        {
            if (player.GetStatus(StatusItem.forceMegaBurst) > 0m)
            {
                m = new MatchResult { length = 5, isFullBurst = true, startIndex = Math.Max(index - 4, 0), triggerIndex = index };
            }
            else if (player.GetStatus(StatusItem.forceBurst) > 0m)
            {
                m = new MatchResult { length = 3, isBurst = true, startIndex = Math.Max(index - 2, 0), triggerIndex = index };
            }
        }

        if (!m.isFound)
        {
            return;
        }

        var t = m.triggerIndex;
        var full = m.isFullBurst;
        var id = Reels[t].ResultDataId;
        for (var i = m.startIndex; i <= t; i++)
        {
            var reel = Reels[i];
            if (m.isScattered && (reel.ResultSymbol == null || reel.ResultDataId != id))
            {
                continue;
            }

            if (full)
            {
                reel.IsFullBursted = true;
            }
            else
            {
                reel.IsBursted = true;
            }

            if (!reel.IsBurstTrigger)
            {
                reel.IsBurstTrigger = !full && i == t;
            }

            if (!reel.IsMegaBurstTrigger)
            {
                reel.IsMegaBurstTrigger = full && i == t;
            }

            reel.TriggerBurstSequence();
        }

        _machine.ShowBurstToast(Reels[t], full);
        if (full)
        {
            _machine.Context.Presenter.PlayBurstFormed(full: true);
            if (Battle != null)
            {
                Battle.fullBurstCount = Saturating(Battle.fullBurstCount);
            }

            if (!reroll)
            {
                _machine.EngineFullBurst();
            }
        }
        else
        {
            _machine.Context.Presenter.PlayBurstFormed(full: false);
            if (Battle != null)
            {
                Battle.burstCount = Saturating(Battle.burstCount);
            }

            if (!reroll)
            {
                _machine.EngineBurst();
            }
        }
    }

    private static int Saturating(int value) => value == int.MaxValue ? value : value + 1;

    /// <summary>Clears the burst marks of the reels that share the stopped symbol of reel <paramref name="index"/>.</summary>
    public void ClearAffected(int index)
    {
        if (index < 0 || index >= Reels.Count || Reels[index].ResultSymbol == null)
        {
            return;
        }

        var id = Reels[index].ResultDataId;
        if (Battle?.Player?.GetStatus(StatusItem.scatteredBurst) > 0m)
        {
            // A plain loop: a filter capturing the id would make its closure at every call, scattered or not.
            foreach (var reel in Reels)
            {
                if (reel.ResultSymbol != null && reel.ResultDataId == id)
                {
                    reel.ClearBurstVisuals();
                }
            }

            return;
        }

        var left = index;
        while (left > 0 && Reels[left - 1].ResultSymbol != null && Reels[left - 1].ResultDataId == id)
        {
            left--;
        }

        var right = index;
        while (right < Reels.Count - 1 && Reels[right + 1].ResultSymbol != null && Reels[right + 1].ResultDataId == id)
        {
            right++;
        }

        for (var i = left; i <= right; i++)
        {
            Reels[i].ClearBurstVisuals();
        }
    }
}
