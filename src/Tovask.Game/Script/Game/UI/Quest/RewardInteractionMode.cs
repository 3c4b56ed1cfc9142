namespace tovask;

/// <summary>What a tap on a reward slot's icon does: open the item's description, leave the tap to the row's claim,
/// or nothing.</summary>
public enum RewardInteractionMode
{
    ItemDescription = 0,
    ParentAction = 1,
    Disabled = 2,
}
