/*
 * TriggerInfo stores one of these beside triggerVal; an empty cell reads as None.
 */
namespace tovask;

public enum TriggerCheck
{
    None = 0,
    Ratio = 1,
    HPMore = 2,
    HPLess = 3,
    AttackCount = 4,
    HitCount = 5,
    WaveLess = 6,
    WaveMore = 7,
    WaveEqual = 8,
}
