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
