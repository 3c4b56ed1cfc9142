/*
 * Input choices for a waiting tutorial; an unset value means BlockAll.
 */
namespace tovask.Tutorial;

public enum TutorialWaitInputMode
{
    BlockAll = 0,
    AllowAll = 1,
    AllowTargetOnly = 2,
}
