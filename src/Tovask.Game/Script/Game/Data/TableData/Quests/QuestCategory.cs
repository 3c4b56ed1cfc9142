namespace tovask;

public enum QuestCategory
{
    None = -1,
    Start = 0,
    Daily = 1,
    Weekly = 2,
    Achievement = 3,
    Pass = 100,
    Conditional = 900,
}
