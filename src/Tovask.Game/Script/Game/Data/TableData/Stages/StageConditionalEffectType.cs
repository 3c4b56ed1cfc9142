/*
 * Fixed numeric codes for the kinds of conditional stage effect.
 */
namespace tovask;

public enum StageConditionalEffectType
{
    StageStatEffect = 0,
    Skill = 1,
    GainGrivel = 2,
    RequestRespin = 3,
    RepeatSourceAction = 4,
    Buff = 5,
}
