namespace tovask;

/// <summary>The player's "passStates" as the server keeps them, by id. Main thread only; rebuilt with the repository.</summary>
public sealed class PassContainer : JsonRecordContainer<PassState>
{
    public const string CONTAINER_KEY = "passStates";

    private static readonly string[] Keys = { "questGroup", "groupId", "id" };

    public PassContainer()
        : base(CONTAINER_KEY)
    {
    }

    protected override string[] KeyMembers => Keys;

    protected override int MinimumKey => 1;

    protected override PassState? _CreateData(int key) => key >= 1 ? new PassState(key) : null;

    public bool IsPremiumActive(int questGroup) => Get(questGroup)?.premiumActive == true;

    public bool IsPremiumAccepted(int questGroup, int questId) => Get(questGroup)?.IsPremiumAccepted(questId) == true;
}
