using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Base of every keyed account container: records of one kind held by key, read from and written to one JSON array
/// named by <see cref="containerKey"/>, taking part in the repository's full replace and merge of server data. Items are
/// kept in insertion order, which is the order of the exported array; items leave only through a full replace, a clear
/// or the export's removal of empty keys. An item that cannot be read is logged and skipped; the others are applied.
/// Main thread only; events run synchronously inside the operation that raises them.
/// </summary>
public abstract class ServerContainer<TKey, TItem> : ServerData, IImportErrorSource
    where TKey : notnull
    where TItem : ServerData
{
    private OrderedDictionary<TKey, TItem?> _hasItems = new();

    protected ServerContainer()
    {
        _SetSubscribe(true);
    }

    protected ServerContainer(JObject? data)
        : base(data)
    {
        _SetSubscribe(true);
    }

    /// <summary>Raised once after every replace, merge or single-item replace.</summary>
    public event Action? OnChange;

    /// <summary>Raised for each item an import, merge or replace stored or refreshed.</summary>
    public event Action<TItem>? OnChangeItem;

    /// <summary>The items by key, in insertion order.</summary>
    [JsonIgnore]
    public OrderedDictionary<TKey, TItem?> hasItems
    {
        get => _hasItems;
        protected set => _hasItems = value ?? new OrderedDictionary<TKey, TItem?>();
    }

    [JsonIgnore]
    public bool mSubscribe { get; private set; }

    /// <summary>The member name of the item array.</summary>
    [JsonIgnore]
    public abstract string containerKey { get; }

    /// <summary>Items that failed to read during the last replace or merge (logged and skipped).</summary>
    [JsonIgnore]
    public int LastImportErrorCount { get; private set; }

    [JsonIgnore]
    public int Count => _hasItems.Count;

    public override bool ImportJson(JObject? data) => Apply(data, replace: true);

    public override bool UpdateJson(JObject? data) => Apply(data, replace: false);

    public override JObject ExportJson()
    {
        var result = base.ExportJson();
        var array = new JArray();
        var empty = new List<TKey>();
        foreach (var pair in _hasItems)
        {
            if (pair.Value == null)
            {
                empty.Add(pair.Key);
            }
            else
            {
                array.Add(pair.Value.ExportJson());
            }
        }

        foreach (var key in empty)
        {
            _hasItems.Remove(key);
        }

        result[containerKey] = array;
        return result;
    }

    /// <summary>
    /// Writes what <see cref="ExportJson"/> gives, each item as it writes itself: the container's own members, then the
    /// item array (empty keys are dropped as the export drops them). A container whose class exports otherwise, or
    /// whose own members name the array, writes its export.
    /// </summary>
    public override void WriteExportJson(JsonWriter writer)
    {
        if (ExportsOtherwise)
        {
            base.WriteExportJson(writer);
            return;
        }

        var head = base.ExportJson();
        var key = containerKey;
        if (head.ContainsKey(key))
        {
            ExportJson().WriteTo(writer);
            return;
        }

        writer.WriteStartObject();
        foreach (var property in head.Properties())
        {
            property.WriteTo(writer);
        }

        writer.WritePropertyName(key);
        writer.WriteStartArray();
        List<TKey>? empty = null;
        foreach (var pair in _hasItems)
        {
            if (pair.Value == null)
            {
                (empty ??= []).Add(pair.Key);
            }
            else
            {
                pair.Value.WriteExportJson(writer);
            }
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        if (empty != null)
        {
            foreach (var emptyKey in empty)
            {
                _hasItems.Remove(emptyKey);
            }
        }
    }

    // Whether the concrete class overrides ExportJson below this class, so that only its export says what is saved.
    private bool ExportsOtherwise => _exportsOtherwise ??= GetType().GetMethod(nameof(ExportJson), Type.EmptyTypes)?.DeclaringType is not { IsGenericType: true } declaring ||
                                                           declaring.GetGenericTypeDefinition() != typeof(ServerContainer<,>);

    private bool? _exportsOtherwise;

    /// <summary>Picks this container's part of a server delta or of the repository's saved blob.</summary>
    public override JObject? NormalizeData(JObject? data)
    {
        if (data == null)
        {
            return null;
        }

        var own = data[DataKey ?? containerKey];
        if (own != null && own.Type != JTokenType.Null)
        {
            if (own is JArray array)
            {
                return string.Equals(DataKey, containerKey, StringComparison.Ordinal)
                    ? data
                    : new JObject { [containerKey] = array.DeepClone() };
            }

            return own as JObject;
        }

        var member = data[containerKey];
        return member switch
        {
            null => null,
            { Type: JTokenType.Null } => null,
            JArray => data,
            JObject single => new JObject { [containerKey] = new JArray(single.DeepClone()) },
            _ => new JObject { [containerKey] = new JArray(new JObject()) },
        };
    }

    public TItem? Get(TKey key) => _hasItems.TryGetValue(key, out var item) ? item : null;

    public bool TryGet(TKey key, out TItem? item)
    {
        item = Get(key);
        return item != null;
    }

    /// <summary>The stored item; for an absent key a default item from <see cref="_CreateData(TKey)"/>, stored without an event.</summary>
    public TItem? GetOrCreate(TKey key)
    {
        if (_hasItems.TryGetValue(key, out var item))
        {
            return item;
        }

        var created = _CreateData(key);
        if (created != null)
        {
            _hasItems[key] = created;
        }

        return created;
    }

    public void AddOrReplace(TKey key, JObject containData)
    {
        _UpdateData(key, containData);
        RaiseChange();
    }

    public void AddOrReplace(TKey key, TItem item)
    {
        _hasItems[key] = item;
        RaiseChangeItem(item);
        RaiseChange();
    }

    public virtual void Clear() => _hasItems.Clear();

    public override void Dispose()
    {
        _SetSubscribe(false);
        base.Dispose();
    }

    /// <summary>Removes the container's own stored entry.</summary>
    public void Delete() => DeleteLocalData();

    /// <summary>Reads an item object's key; false when the object is none or has no usable key.</summary>
    protected abstract bool _ExportKey(JObject? data, out TKey key);

    protected abstract TItem? _CreateData(JObject data);

    protected abstract TItem? _CreateData(TKey key);

    /// <summary>Stores the subscription flag; true when it changed (subclasses then attach or detach their listeners).</summary>
    protected virtual bool _SetSubscribe(bool subscribe)
    {
        if (mSubscribe == subscribe)
        {
            return false;
        }

        mSubscribe = subscribe;
        return true;
    }

    protected virtual void _ImportData(TKey key, JObject containData) => Store(key, containData, replace: true);

    protected virtual void _UpdateData(TKey key, JObject containData) => Store(key, containData, replace: false);

    protected void RaiseChange() => OnChange?.Invoke();

    protected void RaiseChangeItem(TItem item) => OnChangeItem?.Invoke(item);

    private void Store(TKey key, JObject containData, bool replace)
    {
        TItem? stored;
        if (_hasItems.TryGetValue(key, out var existing) && existing != null)
        {
            if (replace)
            {
                existing.ImportJson(containData);
            }
            else
            {
                existing.UpdateJson(containData);
            }

            stored = existing;
        }
        else
        {
            stored = _CreateData(containData);
            if (stored == null)
            {
                _hasItems.Remove(key);
                return;
            }

            _hasItems[key] = stored;
        }

        RaiseChangeItem(stored);
    }

    private bool Apply(JObject? data, bool replace)
    {
        if (data == null)
        {
            return false;
        }

        if (replace)
        {
            _hasItems.Clear();
        }

        LastImportErrorCount = 0;
        // A malformed array (one that holds anything but objects) reads as empty.
        if (data[containerKey] is JArray array && array.All(e => e is JObject))
        {
            foreach (var item in array.Cast<JObject>())
            {
                try
                {
                    if (!_ExportKey(item, out var key))
                    {
                        continue;
                    }

                    if (replace)
                    {
                        _ImportData(key, item);
                    }
                    else
                    {
                        _UpdateData(key, item);
                    }
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    LastImportErrorCount++;
                    Log.Warn("[ServerContainer] " + containerKey + " item skipped: " + ex.Message);
                }
            }
        }

        if (replace)
        {
            base.ImportJson(data);
        }
        else
        {
            base.UpdateJson(data);
        }

        RaiseChange();
        return true;
    }
}
