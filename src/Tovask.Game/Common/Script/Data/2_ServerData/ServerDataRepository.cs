using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// Base of the account repository: holds the data blocks by key (visited in the order they were added), hands every
/// payload to each block (replace or merge), saves the locally kept blocks together as one value under "SaveData" in
/// the user scope, and collects the server requests of the blocks that fetch their own data.
/// Main thread only.
/// </summary>
public abstract partial class ServerDataRepository
{
    /// <summary>The blocks, filled by <see cref="_Init"/>.</summary>
    public OrderedDictionary<string, ServerData> DataDict { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether <see cref="_Init"/> has run since the last release.</summary>
    public bool Inited { get; protected set; }

    public virtual string LocalStorageBaseKey => "SaveData";

    public virtual LocalDataScope StorageScope => LocalDataScope.User;

    public string LocalStorageKey => LocalStorageContext.GetStorageKey(LocalStorageBaseKey, StorageScope);

    /// <summary>Creates the blocks once; nothing when already done.</summary>
    public void Init()
    {
        if (Inited)
        {
            return;
        }

        DataDict.Clear();
        _Init();
        Inited = true;
    }

    /// <summary>Replaces the blocks that a payload mentions. A local save never feeds a block that is not kept locally.</summary>
    public virtual void ImportJson(JObject? data, bool isLocalData)
    {
        if (data == null)
        {
            return;
        }

        foreach (var block in DataDict.Values)
        {
            if (isLocalData && !block.IsSaveLocal)
            {
                continue;
            }

            var part = block.NormalizeData(data);
            if (part != null)
            {
                block.ImportJson(part);
            }
        }
    }

    /// <summary>Merges a payload into the blocks; saves once when a server payload changed a locally kept block.</summary>
    public virtual void UpdateJson(JObject? data, bool isLocalData)
    {
        if (data == null)
        {
            return;
        }

        var saveNeeded = false;
        foreach (var block in DataDict.Values)
        {
            if (isLocalData && !block.IsSaveLocal)
            {
                continue;
            }

            var part = block.NormalizeData(data);
            if (part != null && block.UpdateJson(part) && !isLocalData && block.IsSaveLocal)
            {
                saveNeeded = true;
            }
        }

        if (saveNeeded)
        {
            Save();
        }
    }

    /// <summary>One member per locally kept block, named by its data key; two such blocks with one key are an error.</summary>
    public virtual JObject ExportJson()
    {
        var result = new JObject();
        foreach (var (key, block) in LocallyKeptBlocks())
        {
            result.Add(key, block.ExportJson());
        }

        return result;
    }

    /// <summary>Writes what <see cref="ExportJson"/> gives, each block as it writes itself (the same text).</summary>
    public void WriteExportJson(Newtonsoft.Json.JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, block) in LocallyKeptBlocks())
        {
            writer.WritePropertyName(key);
            block.WriteExportJson(writer);
        }

        writer.WriteEndObject();
    }

    // The blocks kept in the local save, in order; one without a data key, or two with one key, are an error.
    private IEnumerable<(string Key, ServerData Block)> LocallyKeptBlocks()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var block in DataDict.Values)
        {
            if (!block.IsSaveLocal)
            {
                continue;
            }

            var key = block.DataKey;
            if (string.IsNullOrEmpty(key) || !keys.Add(key))
            {
                throw new InvalidOperationException(
                    "[LocalStorage] Locally kept blocks need distinct data keys; \"" + key + "\" is empty or repeated.");
            }

            yield return (key, block);
        }
    }

    public virtual void Save() => LocalStorageCodec.Save(LocalStorageKey, ExportJson);

    /// <summary>Applies the local save as a local payload; a corrupt value is logged and left in the store.</summary>
    public virtual void Load()
    {
        var key = LocalStorageKey;
        LocalStorageCodec.Load(
            key,
            data => ImportJson(data, isLocalData: true),
            error => "[LocalStorage] Repository load failed. StorageKey:" + key + ", Error:" + error);
    }

    public bool HasLocalData() => LocalStorageCodec.Has(LocalStorageKey);

    public virtual void DeleteLocalData() => LocalStorageCodec.Delete(LocalStorageKey);

    /// <summary>Disposes every block and builds the repository anew.</summary>
    public virtual void Release()
    {
        foreach (var block in DataDict.Values)
        {
            block.Dispose();
        }

        DataDict.Clear();
        Inited = false;
        Init();
    }

    public void DebugBeginSync(JObject? data)
    {
    }

    public void DebugEndSyncAndPrint()
    {
    }

    public void PrintSyncLog(string syncType, IReadOnlyList<string> missing)
    {
    }

    public void DebugBeginUpdate(JObject? data)
    {
    }

    public void DebugEndUpdateAndPrint()
    {
    }

    /// <summary>Creates and registers the blocks (derived class).</summary>
    protected abstract void _Init();
}
