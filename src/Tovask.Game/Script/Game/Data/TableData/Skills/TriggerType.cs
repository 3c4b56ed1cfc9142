/*
 * An empty cell reads as None in TriggerInfo's constructor, as Command in SetData.
 */
namespace tovask;

public enum TriggerType
{
    None = 0,
    Command = 1,
    Attack = 2,
    Hit = 3,
    Start = 4,
    WaveStart = 5,
    TurnStart = 6,
}
