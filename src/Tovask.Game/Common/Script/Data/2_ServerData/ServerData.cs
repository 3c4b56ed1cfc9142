using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// One block of account data: a model that knows its data key (the payload member that holds it and the base of its
/// storage key), whether it is kept on the device and under which scope. A block saves itself as Base64 of its UTF-8
/// JSON under its scoped key; an empty key (the scope's binding not known yet) makes every storage operation a no-op.
/// Main thread only.
/// </summary>
public abstract class ServerData : JsonDataBase, IDisposable
{
    protected ServerData()
    {
    }

    /// <summary>Constructs the block and imports <paramref name="data"/> with its most derived import.</summary>
    protected ServerData(JObject? data)
        : base(data)
    {
    }

    /// <summary>The payload member that holds this block, and the base of its storage key.</summary>
    [JsonIgnore]
    public string? DataKey { get; protected set; }

    /// <summary>Whether the block is stored in the device's key-value store.</summary>
    [JsonIgnore]
    public bool IsSaveLocal { get; set; } = true;

    /// <summary>Which binding the storage key needs.</summary>
    [JsonIgnore]
    public LocalDataScope StorageScope { get; set; } = LocalDataScope.User;

    /// <summary>The scoped storage key; empty while the scope's binding is not known.</summary>
    [JsonIgnore]
    public string LocalStorageKey => LocalStorageContext.GetStorageKey(DataKey, StorageScope);

    /// <summary>Releases what the block holds; empty in the base.</summary>
    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }

    /// <summary>This block's part of a whole payload: the member named <see cref="DataKey"/> (JSON text is parsed).</summary>
    public virtual JObject? NormalizeData(JObject? data) => string.IsNullOrEmpty(DataKey) ? null : JObjectUtil.GetJSONObject(data, DataKey);

    /// <summary>Writes the block under its storage key.</summary>
    public virtual void Save() => LocalStorageCodec.Save(LocalStorageKey, ExportJson);

    /// <summary>
    /// Whether the last <see cref="Load"/> found a stored value that could not be read back. Bookkeeping: never in the
    /// block's JSON, and a stored block written with it reads back without it.
    /// </summary>
    [JsonIgnore]
    public bool LocalCopyUnreadable { get; private set; }

    /// <summary>Reads the block back; a corrupt value is logged and kept aside, the block keeps its values.</summary>
    public void Load()
    {
        var key = LocalStorageKey;
        LocalCopyUnreadable = !LocalStorageCodec.Load(
            key,
            data => ImportJson(data),
            error => "[LocalStorage] Load failed. DataKey:" + DataKey + ", StorageKey:" + key + ", Error:" + error);
    }

    public bool HasLocalData() => LocalStorageCodec.Has(LocalStorageKey);

    public virtual void DeleteLocalData() => LocalStorageCodec.Delete(LocalStorageKey);
}
