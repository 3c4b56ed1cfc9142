/*
 * Groups for aiming, hitting and spending; rows without a value read as Enemy.
 */
namespace tovask;

public enum TargetGroup
{
    None = 0,
    Ally = 1,
    Enemy = 2,
    Self = 3,
    All = 4,
}
