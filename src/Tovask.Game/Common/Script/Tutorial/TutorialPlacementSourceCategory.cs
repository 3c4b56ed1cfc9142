/*
 * Types the sourceCategory column of a placement rule, cast from its number.
 */
namespace tovask.Tutorial;

public enum TutorialPlacementSourceCategory
{
    None = 0,
    Action = 1,
    Support = 2,
}
