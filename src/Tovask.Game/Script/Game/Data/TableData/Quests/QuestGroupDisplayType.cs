namespace tovask;

public enum QuestGroupDisplayType
{
    List = 0,
    ProgressTrack = 1,
}
