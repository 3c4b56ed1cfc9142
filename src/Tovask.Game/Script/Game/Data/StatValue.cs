namespace tovask;

/// <summary>
/// The stat bag: decimal values keyed by stat id, in order of first insertion; a stat without an entry reads 0.
/// Owned by whoever created it (a table row, an item, a deck); main thread only.
/// </summary>
public class StatValue : IStageStatus
{
    private readonly Dictionary<int, decimal> _entries = new();

    public StatValue()
    {
    }

    public StatValue(StatValue other)
    {
        foreach (KeyValuePair<int, decimal> pair in other._entries)
        {
            _entries[pair.Key] = pair.Value;
        }
    }

    /// <summary>Every stat whose member name is a column of the row, read as a decimal (default 0).</summary>
    public StatValue(TSVRow data)
    {
        foreach (StatusItem item in StatusItems)
        {
            if (data.Contains(item.ToString()))
            {
                _entries[(int)item] = data.GetDecimal(item.ToString(), 0m);
            }
        }
    }

    /// <summary>
    /// Pairs from two separated texts: the i-th stat (member name, exact case, or id) gets the i-th value; stats
    /// that are neither, and pieces beyond the shorter text, are skipped.
    /// </summary>
    public StatValue(string statTypeStr, string statValueStr, char separator = ',')
    {
        string[] types = statTypeStr.Split(separator);
        string[] values = statValueStr.Split(separator);
        int count = Math.Min(types.Length, values.Length);
        for (int i = 0; i < count; i++)
        {
            string typeText = types[i].Trim();
            int stat = int.TryParse(typeText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int number)
                ? number
                : Enum.TryParse(typeText, false, out StatusItem named) && Enum.IsDefined(named) ? (int)named : 0;
            if (stat == 0)
            {
                continue;
            }

            _entries[stat] = decimal.TryParse(values[i], System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out decimal value) ? value : 0m;
        }
    }

    private static readonly StatusItem[] StatusItems = Enum.GetValues<StatusItem>().OrderBy(s => (int)s).ToArray();

    public decimal GetStatus(StatusItem statusItem) => GetStatus((int)statusItem);

    public decimal GetStatus(int statusItem) => _entries.TryGetValue(statusItem, out decimal value) ? value : 0m;

    public decimal GetFactor(StatusItem statusItem) => GetStatus((int)statusItem + 1000);

    public void SetStatus(StatusItem statusItem, decimal value) => _entries[(int)statusItem] = value;

    public void SetStatus(int statusItem, decimal value) => _entries[statusItem] = value;

    public bool ContainStat(StatusItem statusItem) => _entries.ContainsKey((int)statusItem);

    public bool ContainStat(int statusItem) => _entries.ContainsKey(statusItem);

    /// <summary>The entries whose value is not 0, in entry order.</summary>
    public IEnumerable<(StatusItem, decimal)> GetStatusPairs()
    {
        foreach (KeyValuePair<int, decimal> pair in _entries)
        {
            if (pair.Value != 0m)
            {
                yield return ((StatusItem)pair.Key, pair.Value);
            }
        }
    }
}
