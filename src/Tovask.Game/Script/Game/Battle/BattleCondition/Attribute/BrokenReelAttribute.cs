using tovask;

/// <summary>
/// The broken-reel debuff: each unit locks the reel whose index is its buff value for as long as it lasts. A unit
/// holds at most one lock: a refreshed unit keeps the lock it has, and the clear gives back exactly what the unit
/// took. Reel locks are not saved; after a restore <see cref="ReapplySystemEffect"/> takes them again. Main thread
/// only.
/// </summary>
public class BrokenReelAttribute : BuffAttribute
{
    // Made with room, so that the kind's first lock in play grows nothing.
    private readonly HashSet<BuffUnit> _lockedUnits = new(1, ReferenceEqualityComparer.Instance);

    public BrokenReelAttribute(BuffManager? mgr)
        : base(BuffTypes.BrokenReel, mgr)
    {
    }

    protected override void _Apply(bool isNew, BuffUnit buffInfo)
    {
        base._Apply(isNew, buffInfo);
        _SetReelState(buffInfo, true);
    }

    protected override void _Clear(BuffUnit buffInfo)
    {
        base._Clear(buffInfo);
        _SetReelState(buffInfo, false);
    }

    /// <summary>Locks the reels again after a restore: one lock per restored unit, active or not.</summary>
    public override void ReapplySystemEffect()
    {
        foreach (var stack in mBuffStacks.Values.ToList())
        {
            foreach (var unit in stack.list.Values.ToList())
            {
                _SetReelState(unit, true);
            }
        }
    }

    protected override void _End()
    {
        base._End();
        // Leaving silently for a restore releases nothing; what the restored units hold is taken again later.
        _lockedUnits.Clear();
    }

    protected override void _Renew() => _lockedUnits.Clear();

    /// <summary>Takes or gives back the unit's lock on its reel; nothing without a slot machine or for an index out of range.</summary>
    public void _SetReelState(BuffUnit buffInfo, bool isLock)
    {
        if (isLock == _lockedUnits.Contains(buffInfo))
        {
            return;
        }

        if (!isLock)
        {
            _lockedUnits.Remove(buffInfo);
        }

        var reel = FindReel(buffInfo);
        if (reel == null)
        {
            return;
        }

        if (isLock)
        {
            reel.AddLock();
            _lockedUnits.Add(buffInfo);
        }
        else
        {
            reel.RemoveLock();
        }
    }

    private SlotReel? FindReel(BuffUnit buffInfo)
    {
        var index = (int)decimal.Truncate(buffInfo.buffData.GetValue(buffInfo.level));
        var context = buffManager?.owner?.Primary?.BattleContext ?? SceneBattleContext.Default;
        var reels = context.SlotMachine?.reels;
        if (reels == null || index < 0 || index >= reels.Count)
        {
            return null;
        }

        return reels[index];
    }
}
