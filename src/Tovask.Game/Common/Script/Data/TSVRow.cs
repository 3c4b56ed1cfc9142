using System.Globalization;
using System.Text;

/// <summary>
/// One data line of a tab-separated sheet: column name to cell text, with typed getters that never fail.
/// Immutable after construction; built on the loading thread (a worker for downloaded sheets) and read on the
/// main thread by the row constructors during a table load.
/// </summary>
public sealed class TSVRow
{
    private static readonly char[] LineBreaks = { '\r', '\n' };

    /// <summary>Column name to cell text; only the columns for which the line has a cell are present.</summary>
    public readonly Dictionary<string, string> mData;

    public TSVRow(Dictionary<string, string> data)
    {
        mData = data;
    }

    /// <summary>Splits a sheet's text into rows: the first non-empty line is the header, every further one a row.</summary>
    public static List<TSVRow> FromTsv(string? tsvText)
    {
        var rows = new List<TSVRow>();
        if (string.IsNullOrEmpty(tsvText))
        {
            return rows;
        }

        // A byte-order mark left at the start of a sheet would become part of the first column name.
        if (tsvText[0] == '\uFEFF')
        {
            tsvText = tsvText.Substring(1);
        }

        string[] lines = tsvText.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length < 2)
        {
            return rows;
        }

        string[] columns = lines[0].Split('\t');
        rows.Capacity = lines.Length - 1;
        for (int i = 1; i < lines.Length; i++)
        {
            string[] cells = lines[i].Split('\t');
            int count = Math.Min(columns.Length, cells.Length);
            var dict = new Dictionary<string, string>(count);
            for (int j = 0; j < count; j++)
            {
                dict[columns[j]] = cells[j];
            }

            rows.Add(new TSVRow(dict));
        }

        return rows;
    }

    public bool Contains(string name) => mData != null && mData.ContainsKey(name);

    /// <summary>The raw cell text, or null when the row has no cell for the column.</summary>
    public string? Get(string name)
    {
        if (mData == null)
        {
            return null;
        }

        return mData.TryGetValue(name, out string? value) ? value : null;
    }

    /// <summary>The cell read as a <typeparamref name="T"/>; absent, empty or unreadable cells give the default.</summary>
    public T GetValue<T>(string name, T defaultValue = default!)
    {
        string? text = Get(name);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        return TryConvert(text, out T value) ? value : defaultValue;
    }

    private static bool TryConvert<T>(string text, out T value)
    {
        Type type = typeof(T);
        Type target = System.Nullable.GetUnderlyingType(type) ?? type;
        object? result = null;
        bool ok;
        if (target.IsEnum)
        {
            ok = Enum.TryParse(target, text, true, out result);
        }
        else if (target == typeof(string))
        {
            result = text;
            ok = true;
        }
        else if (target == typeof(int))
        {
            ok = TryInt(text, out int v);
            result = v;
        }
        else if (target == typeof(long))
        {
            ok = TryLong(text, out long v);
            result = v;
        }
        else if (target == typeof(float))
        {
            ok = TryFloat(text, out float v);
            result = v;
        }
        else if (target == typeof(double))
        {
            ok = TryDouble(text, out double v);
            result = v;
        }
        else if (target == typeof(decimal))
        {
            ok = TryDecimal(text, out decimal v);
            result = v;
        }
        else if (target == typeof(bool))
        {
            ok = bool.TryParse(text, out bool v);
            result = v;
        }
        else
        {
            try
            {
                result = Convert.ChangeType(text, target, CultureInfo.InvariantCulture);
                ok = true;
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
            {
                ok = false;
            }
        }

        if (ok && result is T typed)
        {
            value = typed;
            return true;
        }

        value = default!;
        return false;
    }

    internal static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    internal static bool TryLong(string text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private const NumberStyles FloatCellStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, FloatCellStyle, CultureInfo.InvariantCulture, out value);

    private static bool TryDouble(string text, out double value) =>
        double.TryParse(text, FloatCellStyle, CultureInfo.InvariantCulture, out value);

    private const NumberStyles DecimalCellStyle = NumberStyles.Number;

    internal static bool TryDecimal(string text, out decimal value) =>
        decimal.TryParse(text, DecimalCellStyle, CultureInfo.InvariantCulture, out value);

    // The typed getters parse directly (the same rules as GetValue, without boxing): rows read every cell once
    // during a table load, so this is the hot path of loading.
    public int GetInt(string name, int defaultValue = 0) => Get(name) is { Length: > 0 } t && TryInt(t, out int v) ? v : defaultValue;

    public long GetLong(string name, long defaultValue = 0) => Get(name) is { Length: > 0 } t && TryLong(t, out long v) ? v : defaultValue;

    public float GetFloat(string name, float defaultValue = 0) => Get(name) is { Length: > 0 } t && TryFloat(t, out float v) ? v : defaultValue;

    public double GetDouble(string name, double defaultValue = 0) => Get(name) is { Length: > 0 } t && TryDouble(t, out double v) ? v : defaultValue;

    public decimal GetDecimal(string name, decimal defaultValue) => Get(name) is { Length: > 0 } t && TryDecimal(t, out decimal v) ? v : defaultValue;

    public bool GetBoolean(string name, bool defaultValue = false) => Get(name) is { Length: > 0 } t && bool.TryParse(t, out bool v) ? v : defaultValue;

    public string GetString(string name, string defaultValue = "") => Get(name) is { Length: > 0 } t ? t : defaultValue;

    /// <summary>A date with optional time, kept as written (no zone conversion); unreadable text gives the default.</summary>
    public DateTime GetDateTime(string name, DateTime defaultValue = default)
    {
        string text = GetString(name, string.Empty);
        if (text.Length == 0)
        {
            return defaultValue;
        }

        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out DateTime value)
            ? value
            : defaultValue;
    }

    public List<string> GetStringList(string name, char separator = '/') => new(SplitCell(name, separator));

    public List<int> GetIntList(string name, char separator = '/') =>
        SplitCellAs(name, separator, piece => TryInt(piece, out int v) ? v : 0);

    public List<long> GetLongList(string name, char separator = '/') =>
        SplitCellAs(name, separator, piece => TryLong(piece, out long v) ? v : 0);

    public List<float> GetFloatList(string name, char separator = '/') =>
        SplitCellAs(name, separator, piece => float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0);

    public List<double> GetDoubleList(string name, char separator = '/') =>
        SplitCellAs(name, separator, piece => double.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0);

    public List<bool> GetBooleanList(string name, char separator = '/') =>
        SplitCellAs(name, separator, piece => bool.TryParse(piece, out bool v) && v);

    /// <summary>The trimmed pieces of a cell, each read by <paramref name="parse"/>; an absent or empty cell gives an empty list.</summary>
    private List<TValue> SplitCellAs<TValue>(string name, char separator, Func<string, TValue> parse)
    {
        string[] pieces = SplitCell(name, separator);
        var list = new List<TValue>(pieces.Length);
        foreach (string piece in pieces)
        {
            list.Add(parse(piece));
        }

        return list;
    }

    private string[] SplitCell(string name, char separator)
    {
        string? text = Get(name);
        if (string.IsNullOrEmpty(text))
        {
            return Array.Empty<string>();
        }

        string[] pieces = text.Split(separator);
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = pieces[i].Trim();
        }

        return pieces;
    }

    /// <summary>Every cell as "name: text", joined with ", "; for logs only.</summary>
    public override string ToString()
    {
        if (mData == null)
        {
            return string.Empty;
        }

        var sb = new StringBuilder();
        foreach (KeyValuePair<string, string> pair in mData)
        {
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }

            sb.Append(pair.Key).Append(": ").Append(pair.Value);
        }

        return sb.ToString();
    }
}
