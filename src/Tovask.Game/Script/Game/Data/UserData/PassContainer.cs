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
}
