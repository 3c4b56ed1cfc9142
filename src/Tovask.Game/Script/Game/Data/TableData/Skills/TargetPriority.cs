/*
 * An empty cell reads as Forward for aiming but SameRowFirst for hitting.
 */
namespace tovask;

public enum TargetPriority
{
    Forward = 0,
    Backward = 1,
    SameRowFirst = 2,
    LowestHPFirst = 3,
    Random = 4,
}
