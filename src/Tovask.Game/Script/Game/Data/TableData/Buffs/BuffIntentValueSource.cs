/*
 * Names for the numbers that BuffData casts from its intentValueSource cell.
 */
namespace tovask;

public enum BuffIntentValueSource
{
    Auto = 0,
    StatEffect = 1,
    Duration = 2,
    None = 3,
}
