namespace tovask;

public enum QuestProgressScope
{
    Lifetime = 0,
    GroupActivated = 1,
    PeriodScoped = 2,
}
