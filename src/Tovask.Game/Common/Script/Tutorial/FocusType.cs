/*
 * Numbers the focus kinds; GuideData keeps its focusType as a plain int.
 */
namespace tovask.Tutorial;

public enum FocusType
{
    None = 0,
    Battle = 1,
    StageShop = 2,
    TuningDeck = 3,
    Backpack = 4,
}
