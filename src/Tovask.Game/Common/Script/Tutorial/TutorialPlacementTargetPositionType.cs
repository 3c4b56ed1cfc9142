/*
 * Picks the item that offsets count from; None leaves the rule unresolved.
 */
namespace tovask.Tutorial;

public enum TutorialPlacementTargetPositionType
{
    None = 0,
    RelativeToItem = 1,
    RelativeToSource = 2,
}
