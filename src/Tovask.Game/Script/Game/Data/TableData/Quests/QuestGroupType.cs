namespace tovask;

public enum QuestGroupType
{
    None = 0,
    Parallel = 1,
    Sequential = 2,
    SequentialTrack = 3,
}
