using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The stat bag: a map from stat id to a decimal value, the common stat holder of table rows, items, symbols, decks
/// and service caches. Entries keep their order of first insertion and may hold 0; a stat without an entry reads 0.
/// Its JSON form is one member, "sMap", an object from stat id text to number, zeros included, in entry order.
/// Main thread only; a bag is not safe for concurrent use. Every change of a bag's entries advances
/// <see cref="StatEpoch"/> (the stat sums cached over bags depend on it); building a new bag does not.
/// Kept whole: every read and change goes through the same ordered entries and the epoch that the cached sums depend
/// on.
/// </summary>
public class StatValue : JsonDataBase, IStageStatus
{
    /// <summary>The JSON member that holds the entries.</summary>
    public const string StatusMapMember = "sMap";

    private readonly TStatusDic<decimal> _status = new();

    /// <summary>An empty bag.</summary>
    public StatValue()
    {
    }

    /// <summary>A bag holding a copy of every entry of <paramref name="other"/>, in its order.</summary>
    public StatValue(StatValue other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var pair in other._status.Datas)
        {
            _status.SetData(pair.Key, pair.Value.value);
        }
    }

    /// <summary>
    /// A new bag holding <paramref name="first"/>'s entries in its order plus each of <paramref name="second"/>'s
    /// (added to an equal stat, after them otherwise): the bag a copy of the first followed by
    /// <see cref="AddStatus"/> of the second makes, without marking a stat change (nobody reads the new bag yet).
    /// </summary>
    public static StatValue Sum(StatValue first, StatValue second)
    {
        ArgumentNullException.ThrowIfNull(second);
        var sum = new StatValue(first);
        foreach (var pair in second._status.Datas)
        {
            var id = pair.Key;
            sum._status.SetData(id, sum._status.GetData(id) + pair.Value.value);
        }

        return sum;
    }

    /// <summary>
    /// A bag read from a sheet row: every stat whose member name is a column of the row gets an entry, read as a
    /// decimal with default 0, so a present column always creates one (also for an empty or unreadable cell).
    /// </summary>
    public StatValue(TSVRow data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Fill(ReadEntries(data));
    }

    /// <summary>
    /// The entries <see cref="StatValue(TSVRow)"/> makes for a row, in its order, each cell read (and one that holds
    /// no number reported) as it reads them; <see cref="FromEntries"/> makes that bag of them later.
    /// </summary>
    internal static (int Id, decimal Value)[] ReadEntries(TSVRow data)
    {
        ArgumentNullException.ThrowIfNull(data);

        // The sheet's stat columns, found by name once per sheet and kept in ascending stat order (a sheet has far
        // fewer columns than there are stats); a row enters those it has a cell for.
        var stats = data.Header.Derived(SheetStatColumns.Of).Stats;
        var entries = new (int Id, decimal Value)[stats.Length];
        var count = 0;
        foreach (var (id, column) in stats)
        {
            // A stat column of the sheet: a row too short for it has no cell, and asking for it records nothing.
            if (data.TryGetDecimal(column, 0m, out var value))
            {
                entries[count++] = (id, value);
            }
        }

        if (count < entries.Length)
        {
            Array.Resize(ref entries, count);
        }

        return entries;
    }

    /// <summary>A new bag of <paramref name="entries"/> (of distinct stats, as <see cref="ReadEntries"/> gives them), in their order.</summary>
    internal static StatValue FromEntries((int Id, decimal Value)[] entries)
    {
        var bag = new StatValue();
        bag.Fill(entries);
        return bag;
    }

    private void Fill((int Id, decimal Value)[] entries)
    {
        // The bag is new and the stat ids are distinct.
        _status.EnsureCapacity(entries.Length);
        foreach (var (id, value) in entries)
        {
            _status.AddNew(id, value);
        }
    }

    /// <summary>The stats named by a sheet's columns, in ascending stat order, each with its column's position.</summary>
    private sealed class SheetStatColumns
    {
        private SheetStatColumns((int id, TsvColumn column)[] stats)
        {
            Stats = stats;
        }

        public (int id, TsvColumn column)[] Stats { get; }

        public static SheetStatColumns Of(TsvHeader header)
        {
            var present = new SortedSet<int>();
            foreach (var column in header.Columns)
            {
                if (StatusItemNames.TryGetIndex(column, out var index))
                {
                    present.Add(index);
                }
            }

            return new SheetStatColumns(present.Select(i =>
            {
                var (id, name) = StatusItemNames.InAscendingOrder[i];
                return (id, header.Column(name));
            }).ToArray());
        }
    }

    /// <summary>
    /// A bag read from two parallel lists: stat names (or ids) and values, both split at <paramref name="separator"/>.
    /// A stat that does not read is skipped; a value that does not read is 0; later pieces overwrite earlier ones.
    /// </summary>
    public StatValue(string statTypeStr, string statValueStr, char separator = ',')
    {
        ArgumentNullException.ThrowIfNull(statTypeStr);
        ArgumentNullException.ThrowIfNull(statValueStr);
        var types = statTypeStr.Split(separator);
        var values = statValueStr.Split(separator);
        var count = Math.Min(types.Length, values.Length);
        for (var i = 0; i < count; i++)
        {
            var stat = ParseStatusItem(types[i]);
            if (stat == 0)
            {
                continue;
            }

            if (!decimal.TryParse(values[i], NumberStyles.Number, CultureInfo.InvariantCulture, out var value))
            {
                value = 0m;
            }

            _status.SetData(stat, value);
        }
    }

    /// <summary>
    /// Every entry as a new map, zeros included, in entry order. Assigning clears the bag and stores each pair of the
    /// given map in its order; an absent map leaves the bag empty.
    /// </summary>
    [JsonProperty(StatusMapMember)]
    public Dictionary<int, decimal>? StatusMap
    {
        get
        {
            var map = new Dictionary<int, decimal>(_status.Datas.Count);
            foreach (var pair in _status.Datas)
            {
                map[pair.Key] = pair.Value.value;
            }

            return map;
        }
        set
        {
            StatEpoch.Advance();
            _status.ClearData();
            if (value == null)
            {
                return;
            }

            foreach (var pair in value)
            {
                _status.SetData(pair.Key, pair.Value);
            }
        }
    }

    /// <inheritdoc />
    public virtual decimal GetStatus(StatusItem statusItem) => _status.GetData((int)statusItem);

    /// <summary>The stored value of a stat id, 0 when absent.</summary>
    public decimal GetStatus(int statusId) => _status.GetData(statusId);

    /// <inheritdoc />
    /// <remarks>The value stored at the stat's factor slot (id + 1000); 0 for a stat whose slot names another stat.</remarks>
    public virtual decimal GetFactor(StatusItem statusItem)
    {
        var slot = statusItem.GetFactorSlot();
        return slot == 0 ? 0m : _status.GetData(slot);
    }

    /// <summary>Stores a value, creating the entry if needed (also for 0).</summary>
    public void SetStatus(StatusItem statusItem, decimal value)
    {
        StatEpoch.Advance();
        _status.SetData((int)statusItem, value);
    }

    /// <inheritdoc cref="SetStatus(StatusItem, decimal)"/>
    public void SetStatus(int statusId, decimal value)
    {
        StatEpoch.Advance();
        _status.SetData(statusId, value);
    }

    /// <summary>Whether the stat has an entry, whatever its value.</summary>
    public bool ContainStat(StatusItem statusItem) => _status.Datas.ContainsKey((int)statusItem);

    /// <inheritdoc cref="ContainStat(StatusItem)"/>
    public bool ContainStat(int statusId) => _status.Datas.ContainsKey(statusId);

    /// <summary>The display row of a stat, null when the stat table has none.</summary>
    public StatData? GetStatData(StatusItem statusItem) => StatusExtention.FindStatData(statusItem);

    /// <summary>Stores the current value plus <paramref name="value"/>; returns this bag.</summary>
    public StatValue AddValue(StatusItem statusItem, decimal value)
    {
        StatEpoch.Advance();
        var id = (int)statusItem;
        _status.SetData(id, _status.GetData(id) + value);
        return this;
    }

    /// <summary>Stores the current value minus <paramref name="value"/>; returns this bag.</summary>
    public StatValue SubtractValue(StatusItem statusItem, decimal value)
    {
        StatEpoch.Advance();
        var id = (int)statusItem;
        _status.SetData(id, _status.GetData(id) - value);
        return this;
    }

    /// <summary>Adds every entry of <paramref name="other"/> (zeros included, creating entries); returns this bag.</summary>
    public StatValue AddStatus(StatValue other)
    {
        ArgumentNullException.ThrowIfNull(other);
        StatEpoch.Advance();
        foreach (var (id, value) in other.SnapshotEntries())
        {
            _status.SetData(id, _status.GetData(id) + value);
        }

        return this;
    }

    /// <summary>Subtracts every entry of <paramref name="other"/> (zeros included, creating entries); returns this bag.</summary>
    public StatValue SubtractStatus(StatValue other)
    {
        ArgumentNullException.ThrowIfNull(other);
        StatEpoch.Advance();
        foreach (var (id, value) in other.SnapshotEntries())
        {
            _status.SetData(id, _status.GetData(id) - value);
        }

        return this;
    }

    /// <summary>Multiplies every entry's value; returns this bag.</summary>
    public StatValue Multiply(decimal factor)
    {
        StatEpoch.Advance();
        foreach (var info in _status.Datas.Values)
        {
            info.Set(info.value * factor);
        }

        return this;
    }

    /// <summary>Adds <paramref name="right"/> into <paramref name="left"/> and returns <paramref name="left"/>.</summary>
    public static StatValue operator +(StatValue left, StatValue right) => left.AddStatus(right);

    /// <summary>Subtracts <paramref name="right"/> from <paramref name="left"/> and returns <paramref name="left"/>.</summary>
    public static StatValue operator -(StatValue left, StatValue right) => left.SubtractStatus(right);

    /// <summary>Multiplies <paramref name="left"/> in place and returns it.</summary>
    public static StatValue operator *(StatValue left, decimal factor) => left.Multiply(factor);

    /// <summary>Sets every entry to 0, keeping the entries.</summary>
    public void ResetData()
    {
        StatEpoch.Advance();
        _status.ResetData();
    }

    /// <summary>
    /// Keeps room for as many entries as <paramref name="like"/> holds after a <see cref="Clear"/>, value holders
    /// included, and for its saved text in the record kept by <see cref="WriteJson"/>, so that filling the bag up to
    /// that many and writing it once make nothing; changes no entry and marks no stat change.
    /// </summary>
    public void ReserveFor(StatValue like)
    {
        ArgumentNullException.ThrowIfNull(like);
        var entries = like._status.Datas.Count;
        _status.ReserveHolders(entries);
        (_keptRecord ??= new KeptJson()).Reserve(like.ExportJson().ToString(Formatting.None).Length, entries * 5);
    }

    /// <summary>Removes every entry (their value holders, which never leave the bag, are kept for the next ones).</summary>
    public void Clear()
    {
        StatEpoch.Advance();
        _status.ClearDataKeepingHolders();
    }

    /// <summary>
    /// The (stat, value) pairs of the entries whose value is not 0, in entry order. Lazy: the bag must not gain or
    /// lose entries while it is enumerated.
    /// </summary>
    public IEnumerable<(StatusItem statusItem, decimal value)> GetStatusPairs()
    {
        foreach (var pair in _status.Datas)
        {
            if (pair.Value.value != 0m)
            {
                yield return ((StatusItem)pair.Key, pair.Value.value);
            }
        }
    }

    /// <summary>The same pairs in <paramref name="into"/> (emptied first), in the same order: the form for a caller that
    /// keeps a list.</summary>
    public List<(StatusItem statusItem, decimal value)> GetStatusPairs(List<(StatusItem statusItem, decimal value)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var pair in _status.Datas)
        {
            if (pair.Value.value != 0m)
            {
                into.Add(((StatusItem)pair.Key, pair.Value.value));
            }
        }

        return into;
    }

    /// <summary>Replaces the content with the pairs of the "sMap" object; a JSON object without it changes nothing.</summary>
    public override bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        if (!TryGetToken(data, StatusMapMember, out var token) || token is not JObject map)
        {
            return true;
        }

        StatEpoch.Advance();
        _status.ClearData();
        foreach (var member in map.Properties())
        {
            if (!int.TryParse(member.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                continue;
            }

            _status.SetData(id, ReadDecimal(member.Value));
        }
        return true;
    }

    /// <summary>The bag as {"sMap": {id: value, ...}}, zeros included, in entry order.</summary>
    public override JObject ExportJson()
    {
        var map = new JObject();
        foreach (var pair in _status.Datas)
        {
            map[pair.Key.ToString(CultureInfo.InvariantCulture)] = new JValue(pair.Value.value);
        }

        return new JObject { [StatusMapMember] = map };
    }

    /// <summary>Writes the form <see cref="ExportJson"/> builds, entry for entry, straight to <paramref name="writer"/>.</summary>
    public void WriteJson(JsonWriter writer)
    {
        // A unit's bag is saved after every turn and rarely changes: its record is kept as written while every entry
        // (its id and the decimal's bits, scale included) is the same, in the same order.
        var datas = _status.Datas;
        var length = datas.Count * 5;
        var key = length <= 160 ? stackalloc int[length] : new int[length];
        var at = 0;
        foreach (var pair in datas)
        {
            key[at] = pair.Key;
            decimal.GetBits(pair.Value.value, key.Slice(at + 1, 4));
            at += 5;
        }

        if (_keptRecord?.TryWrite(writer, key, null) == true)
        {
            return;
        }

        var start = KeptJson.Begin(writer);
        writer.WriteStartObject();
        writer.WritePropertyName(StatusMapMember);
        writer.WriteStartObject();
        foreach (var pair in datas)
        {
            CompactJsonWriter.WriteNumberName(writer, pair.Key);
            writer.WriteValue(pair.Value.value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        if (start >= 0)
        {
            (_keptRecord ??= new KeptJson()).Keep(writer, start, key, null);
        }
    }

    private KeptJson? _keptRecord;

    private List<(int id, decimal value)> SnapshotEntries()
    {
        // A copy, so that adding a bag to itself does not enumerate a map while it changes.
        var list = new List<(int, decimal)>(_status.Datas.Count);
        foreach (var pair in _status.Datas)
        {
            list.Add((pair.Key, pair.Value.value));
        }

        return list;
    }

    private static int ParseStatusItem(string text)
    {
        if (StatusItemNames.TryGetId(text, out var id))
        {
            return id;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    private static decimal ReadDecimal(JToken token)
    {
        try
        {
            return token.Type switch
            {
                JTokenType.Integer or JTokenType.Float => token.Value<decimal>(),
                JTokenType.String => decimal.TryParse((string?)token, NumberStyles.Float, CultureInfo.InvariantCulture,
                    out var parsed) ? parsed : 0m,
                JTokenType.Boolean => (bool)token ? 1m : 0m,
                _ => 0m,
            };
        }
        catch (OverflowException)
        {
            return 0m;
        }
    }
}
