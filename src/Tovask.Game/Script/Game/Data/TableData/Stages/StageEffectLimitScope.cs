/*
 * Fixed numeric codes for the span an effect limit covers.
 */
namespace tovask;

public enum StageEffectLimitScope
{
    None = 0,
    Turn = 1,
    Stage = 2,
    Battle = 3,
}
