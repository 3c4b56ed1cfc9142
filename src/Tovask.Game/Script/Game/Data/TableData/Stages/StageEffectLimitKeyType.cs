/*
 * Fixed numeric codes for what an effect limit is keyed by.
 */
namespace tovask;

public enum StageEffectLimitKeyType
{
    Effect = 0,
    SourceItem = 1,
    SourceSymbol = 2,
    SourceItemAndSymbol = 3,
}
