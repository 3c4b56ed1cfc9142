/*
 * Decides one reel's proc roll: forced either way, or left to chance.
 */
namespace tovask.Tutorial;

public enum TutorialProcOverrideResult
{
    UseDefault = -1,
    ForceFalse = 0,
    ForceTrue = 1,
}
