using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's "passStates" as the server keeps them, by id; not saved on the device. Main thread only; rebuilt with the
/// repository.
/// </summary>
public sealed class PassContainer : ServerContainer<int, PassState>
{
    public const string CONTAINER_KEY = "passStates";

    public PassContainer()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = false;
    }

    public override string containerKey => CONTAINER_KEY;

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = JsonRecord.ReadIdText(data, "questGroup", "groupId", "id") ?? -1;
        return key >= 1;
    }

    protected override PassState? _CreateData(JObject data) => new(data);

    protected override PassState? _CreateData(int key) => new(new JObject { ["id"] = key });
}
