namespace tovask;

/// <summary>The player's "questInfos" as the server keeps them, by id. Main thread only; rebuilt with the repository.</summary>
public sealed class QuestContainer : JsonRecordContainer<QuestInfo>
{
    public const string CONTAINER_KEY = "questInfos";

    private static readonly string[] Keys = { "id", "questId" };

    public QuestContainer()
        : base(CONTAINER_KEY)
    {
    }

    protected override string[] KeyMembers => Keys;

    protected override int MinimumKey => 1;
}
