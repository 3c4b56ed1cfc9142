using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// A server-only keyed container of <see cref="JsonRecord"/>s by integer id, read from the first present of its key
/// members (as text) and kept only when at least <see cref="MinimumKey"/>; not saved on the device. Main thread only.
/// </summary>
public abstract class JsonRecordContainer<TItem> : ServerContainer<int, TItem>
    where TItem : JsonRecord, new()
{
    protected JsonRecordContainer(string key)
    {
        DataKey = key;
        IsSaveLocal = false;
    }

    public override string containerKey => DataKey!;

    /// <summary>The item members that may hold the key, in the order they are tried.</summary>
    protected abstract string[] KeyMembers { get; }

    protected abstract int MinimumKey { get; }

    protected override bool _ExportKey(JObject? data, out int key)
    {
        key = JsonRecord.ReadIdText(data, KeyMembers) ?? -1;
        return key >= MinimumKey;
    }

    protected override TItem? _CreateData(JObject data)
    {
        var item = new TItem();
        item.ImportJson(data);
        return item;
    }

    protected override TItem? _CreateData(int key) => _CreateData(new JObject { ["id"] = key });
}
