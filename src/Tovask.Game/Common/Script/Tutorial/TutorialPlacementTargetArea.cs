/*
 * Names the drop area; TryResolve refuses a rule without TuningDeck here.
 */
namespace tovask.Tutorial;

public enum TutorialPlacementTargetArea
{
    None = 0,
    TuningDeck = 1,
}
