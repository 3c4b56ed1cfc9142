namespace tovask;

/// <summary>The counter by which a buff duration runs down.</summary>
public enum BuffApplyTypes
{
    None = -1,
    Permanent = 0,
    Time = 1,
    Hit = 2,
    TurnStart = 3,
    TurnEnd = 4,
    Action = 5,
    PierceAction = 6,
}
