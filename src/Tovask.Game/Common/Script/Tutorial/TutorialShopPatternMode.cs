/*
 * Table rows store these numbers, so renumbering changes what loaded rows mean.
 */
namespace tovask.Tutorial;

public enum TutorialShopPatternMode
{
    None = 0,
    OverrideSpecifiedSlots = 1,
    ReplaceAll = 2,
}
