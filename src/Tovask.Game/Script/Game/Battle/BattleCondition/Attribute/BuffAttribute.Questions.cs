namespace tovask;

/// <summary>The questions asked of a buff kind's stacks on one unit: the active stack, its icon, values and remaining
/// amounts, and the consumption of a stack's remaining amount.</summary>
public partial class BuffAttribute
{
    /// <summary>The first active stack, or none. Walked by hand: the effect row asks at every redraw.</summary>
    public BuffStack? GetBuffStack()
    {
        foreach (var (_, stack) in mBuffStacks)
        {
            if (stack.IsActive())
            {
                return stack;
            }
        }

        return null;
    }

    /// <summary>The icon of the first active stack that has one; empty when none has.</summary>
    public string icon
    {
        get
        {
            foreach (var (_, stack) in mBuffStacks)
            {
                if (!stack.IsActive())
                {
                    continue;
                }

                var stackIcon = stack.Icon;
                if (!string.IsNullOrEmpty(stackIcon))
                {
                    return stackIcon;
                }
            }
            return string.Empty;
        }
    }

    /// <summary>The sum of the stacks' cached values; 0 when not entered.</summary>
    public decimal GetValue()
    {
        if (!_isEnter)
        {
            return 0m;
        }

        decimal sum = 0m;
        foreach (var (_, stack) in mBuffStacks)
        {
            sum += stack.GetValue();
        }

        return sum;
    }

    public decimal GetStatus(StatusItem statusItem)
    {
        if (!_isEnter)
        {
            return 0m;
        }

        decimal sum = 0m;
        foreach (var (_, stack) in mBuffStacks)
        {
            sum += stack.GetStatus(statusItem);
        }

        return sum;
    }

    /// <summary>The largest remaining amount of a counter over the stacks; 0 when not entered or none is higher.</summary>
    public float GetRemainValue(BuffApplyTypes type)
    {
        if (!_isEnter)
        {
            return 0f;
        }

        var best = 0f;
        foreach (var (_, stack) in mBuffStacks)
        {
            best = Math.Max(best, stack.GetRemainValue(type));
        }

        return best;
    }

    /// <summary>Whether some stack, active or not, shows <paramref name="iconName"/>.</summary>
    public bool CheckActiveIcon(string? iconName)
    {
        foreach (var (_, stack) in mBuffStacks)
        {
            var stackIcon = stack.Icon;
            if (!string.IsNullOrEmpty(stackIcon) && stackIcon == iconName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first remaining amount of the first unit of the first active stack; 0 when there is none.</summary>
    public float GetRemainDuration()
    {
        var stack = GetBuffStack();
        var unit = stack?.list.Values.FirstOrDefault();
        if (unit == null || unit.remainValuesDic.Count == 0)
        {
            return 0f;
        }

        return unit.remainValuesDic.Values.First();
    }

    /// <summary>Spends <paramref name="amount"/> of one counter on every stack; true when any was charged.</summary>
    public bool TryConsume(BuffApplyTypes type, float amount)
    {
        if (!_isEnter)
        {
            return false;
        }

        var any = false;
        var stacks = BuffScratch<BuffStack>.RentValues(mBuffStacks);
        try
        {
            foreach (var stack in stacks)
            {
                any |= stack.TryConsume(type, amount);
            }
        }
        finally
        {
            BuffScratch<BuffStack>.Return(stacks);
        }

        if (!any)
        {
            return false;
        }

        _RemoveCheck();
        return true;
    }
}
