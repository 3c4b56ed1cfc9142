/*
 * Names how an action applies; an empty applyType cell gives None.
 */
namespace tovask;

public enum ApplyType
{
    None = 0,
    Time = 1,
    ActionCount = 2,
    HitCount = 3,
}
