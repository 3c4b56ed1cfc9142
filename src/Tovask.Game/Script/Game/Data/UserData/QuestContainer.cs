using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The player's "questInfos" as the server keeps them, by id; not saved on the device. Main thread only; rebuilt with the
/// repository.
/// </summary>
public sealed class QuestContainer : ServerContainer<int, QuestInfo>
{
    public const string CONTAINER_KEY = "questInfos";

    public QuestContainer()
    {
        DataKey = CONTAINER_KEY;
        IsSaveLocal = false;
    }

    public override string containerKey => CONTAINER_KEY;

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = JsonRecord.ReadIdText(data, "id", "questId") ?? -1;
        return key >= 1;
    }

    protected override QuestInfo? _CreateData(JObject data) => new(data);

    protected override QuestInfo? _CreateData(int key) => new(new JObject { ["id"] = key });
}
