namespace tovask;

/// <summary>
/// The battle trigger a buff tick follows. The attributes and stacks pass it down to their units rather than a
/// callback, so a tick makes no delegate.
/// </summary>
public enum BuffTick
{
    Update,
    Hit,
    Action,
    TurnStart,
    TurnEnd,
}

/// <summary>The tick of one trigger on a stack or a unit.</summary>
internal static class BuffTicks
{
    public static void Run(BuffStack stack, BuffTick tick)
    {
        switch (tick)
        {
            case BuffTick.Update:
                stack.Update();
                break;
            case BuffTick.Hit:
                stack.Hit();
                break;
            case BuffTick.Action:
                stack.OnAction();
                break;
            case BuffTick.TurnStart:
                stack.TurnStart();
                break;
            case BuffTick.TurnEnd:
                stack.TurnEnd();
                break;
        }
    }

    public static void Run(BuffUnit unit, BuffTick tick)
    {
        switch (tick)
        {
            case BuffTick.Update:
                unit.Update();
                break;
            case BuffTick.Hit:
                unit.Hit();
                break;
            case BuffTick.Action:
                unit.OnAction();
                break;
            case BuffTick.TurnStart:
                unit.TurnStart();
                break;
            case BuffTick.TurnEnd:
                unit.TurnEnd();
                break;
        }
    }
}
