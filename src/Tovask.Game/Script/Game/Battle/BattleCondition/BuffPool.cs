namespace tovask;

/// <summary>
/// The buff units and stacks of the battle played on this thread, kept for the next applications: a unit or stack a
/// kind drops is retired, and retired ones are renewed for new applications once no buff manager is inside a change
/// and no walk copy is out, so that nothing still walking or reading them sees them renewed. A new unit or stack is
/// made only when none is free. Main thread only, like the buffs (per thread, as tests play battles on several).
/// </summary>
internal static class BuffPool
{
    [ThreadStatic]
    private static State? t_state;

    private static State Kept => t_state ??= new State();

    /// <summary>A buff manager's outermost change begins.</summary>
    public static void Open() => Kept.Open++;

    /// <summary>A buff manager's outermost change ended: the retired units and stacks are free once all have.</summary>
    public static void Close()
    {
        var state = Kept;
        if (state.Open > 0)
        {
            state.Open--;
        }

        state.FreeRetiredWhenQuiet();
    }

    /// <summary>A walk copy was taken (<see cref="BuffScratch{T}"/>).</summary>
    public static void CopyTaken() => Kept.Copies++;

    /// <summary>A walk copy was given back.</summary>
    public static void CopyReturned()
    {
        var state = Kept;
        if (state.Copies > 0)
        {
            state.Copies--;
        }
    }

    /// <summary>A unit for a new application: a free one renewed as new, else a new one.</summary>
    public static BuffUnit TakeUnit(IActionOwner? caster, BuffData buffData, int level)
    {
        var free = Kept.FreeUnits;
        if (free.Count == 0)
        {
            return new BuffUnit(caster, buffData, level);
        }

        var unit = free.Pop();
        unit.Renew(caster, buffData, level);
        return unit;
    }

    /// <summary>A stack for a new configuration: a free one renewed as new, else a new one.</summary>
    public static BuffStack TakeStack(IBuffAttribute attribute, BuffUnit unit)
    {
        var free = Kept.FreeStacks;
        if (free.Count == 0)
        {
            return new BuffStack(attribute, unit);
        }

        var stack = free.Pop();
        stack.Renew(attribute, unit);
        return stack;
    }

    /// <summary>A unit no stack holds any more; one already retired (or free) is left.</summary>
    public static void Retire(BuffUnit unit)
    {
        if (unit.Retired)
        {
            return;
        }

        unit.Retired = true;
        Kept.RetiredUnits.Add(unit);
    }

    /// <summary>A stack no kind holds any more (its units are retired on their own); one already retired (or free) is left.</summary>
    public static void Retire(BuffStack stack)
    {
        if (stack.Retired)
        {
            return;
        }

        stack.Retired = true;
        Kept.RetiredStacks.Add(stack);
    }

    /// <summary>
    /// Makes <paramref name="count"/> free units and stacks ahead, at a battle's set-up, with room for
    /// <paramref name="rules"/> duration counters and <paramref name="rowsPerStack"/> units each, and room in the
    /// retired and free stores for as many again.
    /// </summary>
    public static void KeepAhead(int count, int rules, int rowsPerStack)
    {
        var state = Kept;
        state.RetiredUnits.EnsureCapacity(count * 2);
        state.RetiredStacks.EnsureCapacity(count * 2);
        state.FreeUnits.EnsureCapacity(count * 2);
        state.FreeStacks.EnsureCapacity(count * 2);
        while (state.FreeUnits.Count < count)
        {
            state.FreeUnits.Push(BuffUnit.MadeAhead(rules));
        }

        while (state.FreeStacks.Count < count)
        {
            state.FreeStacks.Push(BuffStack.MadeAhead(rowsPerStack));
        }
    }

    /// <summary>
    /// The battle has ended: the kept units and stacks let go of what they last pointed at (a caster, an attribute and
    /// through them the whole battle), so a finished battle is not kept alive by the pool until each is renewed.
    /// </summary>
    public static void LetGoOfBattle()
    {
        var state = Kept;
        foreach (var unit in state.FreeUnits)
        {
            unit.LetGo();
        }

        foreach (var unit in state.RetiredUnits)
        {
            unit.LetGo();
        }

        foreach (var stack in state.FreeStacks)
        {
            stack.LetGo();
        }

        foreach (var stack in state.RetiredStacks)
        {
            stack.LetGo();
        }
    }

    private sealed class State
    {
        public readonly Stack<BuffUnit> FreeUnits = new();
        public readonly Stack<BuffStack> FreeStacks = new();
        public readonly List<BuffUnit> RetiredUnits = new();
        public readonly List<BuffStack> RetiredStacks = new();
        public int Open;
        public int Copies;

        public void FreeRetiredWhenQuiet()
        {
            if (Open > 0 || Copies > 0)
            {
                return;
            }

            // They stay marked retired while free, so that a second drop of one is ignored; a renewal clears the mark.
            foreach (var unit in RetiredUnits)
            {
                FreeUnits.Push(unit);
            }

            foreach (var stack in RetiredStacks)
            {
                FreeStacks.Push(stack);
            }

            RetiredUnits.Clear();
            RetiredStacks.Clear();
        }
    }
}
