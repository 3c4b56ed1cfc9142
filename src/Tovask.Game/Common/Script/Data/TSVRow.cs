using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using tovask;

/// <summary>
/// One data line of a tab-separated sheet: column name to cell text, with typed getters that never fail.
/// Immutable after construction; built on the loading thread (a worker for downloaded sheets) and read on the
/// main thread by the row constructors during a table load.
/// Kept whole: its length is one family of typed getters over the same cells and column index, all with the same never-
/// fail rules.
/// </summary>
public sealed class TSVRow
{
    private readonly TsvHeader _header;

    // A row of a sheet keeps where its cells are in the sheet's text rather than a string per cell: most cells are
    // numbers, read straight from the text, and a cell's string is made only when a reader asks for the text.
    // Cell j runs from _starts[_first + j] up to the tab (or line end) just before _starts[_first + j + 1]; the
    // line's cells in column order, only the first columns for which the line has a cell.
    private readonly string _text = string.Empty;
    private readonly int[] _starts = Array.Empty<int>();
    private readonly int _first;
    private readonly int _count;

    // The cells of a row made from a dictionary, in its order.
    private readonly string[]? _cells;

    // The dictionary a row was made from; its lookups (and its comparer) answer the getters of such a row.
    private readonly Dictionary<string, string>? _given;

    private Dictionary<string, string>? _data;

    public TSVRow(Dictionary<string, string> data)
        : this(data, 0, null)
    {
    }

    /// <summary>A row at <paramref name="line"/> of its sheet (1-based; 0 when unknown) whose bad number cells go to <paramref name="faults"/>.</summary>
    public TSVRow(Dictionary<string, string> data, int line, SheetFaults? faults)
    {
        ArgumentNullException.ThrowIfNull(data);
        _header = new TsvHeader(data.Keys.ToArray());
        _cells = data.Values.ToArray();
        _count = _cells.Length;
        _given = data;
        _data = data;
        Line = line;
        Faults = faults;
    }

    private TSVRow(TsvHeader header, string text, int[] starts, int first, int count, int line, SheetFaults? faults)
    {
        _header = header;
        _text = text;
        _starts = starts;
        _first = first;
        _count = count;
        Line = line;
        Faults = faults;
    }

    /// <summary>Column name to cell text; only the columns for which the line has a cell are present. Built on first use
    /// (the getters read the cells through the sheet's shared column index).</summary>
    public Dictionary<string, string> mData => _data ??= BuildData();

    private Dictionary<string, string> BuildData()
    {
        var data = new Dictionary<string, string>(_count);
        for (int j = 0; j < _count; j++)
        {
            data[_header.Columns[j]] = Text(j);
        }

        return data;
    }

    /// <summary>The row's line in its sheet (1-based, counting empty lines; 0 when unknown).</summary>
    public int Line { get; }

    /// <summary>Where the row reports a cell read as a number that holds no number; null when nobody listens.</summary>
    public SheetFaults? Faults { get; }

    /// <summary>The column names of the row's sheet, shared by every row of it, in sheet order.</summary>
    public TsvHeader Header => _header;

    /// <summary>How many cells the line has (the first columns of <see cref="Header"/>, at most all of them).</summary>
    public int CellCount => _count;

    /// <summary>Splits a sheet's text into rows: the first non-empty line is the header, every further one a row.</summary>
    public static List<TSVRow> FromTsv(string? tsvText) => FromTsv(tsvText, null);

    /// <summary>As <see cref="FromTsv(string?)"/>, the rows reporting their bad number cells to <paramref name="faults"/>.</summary>
    public static List<TSVRow> FromTsv(string? tsvText, SheetFaults? faults)
    {
        if (string.IsNullOrEmpty(tsvText))
        {
            return new List<TSVRow>();
        }

        // At most one row a line after the header: the list never grows on the way.
        var rows = new List<TSVRow>(tsvText.AsSpan().Count('\n') + 1);

        // The cell starts of every row go into one array, each row one more entry than it has cells: a line has at
        // most one cell more than tabs, so the tabs and two entries a line always fit (lines that end in a lone
        // carriage return are not counted in advance, so the array is replaced by a larger one when it runs out;
        // rows keep the array they were written to).
        int[] starts = new int[tsvText.AsSpan().Count('\t') + (2 * rows.Capacity)];
        int used = 0;

        // A byte-order mark left at the start of a sheet would become part of the first column name.
        int start = tsvText[0] == '\uFEFF' ? 1 : 0;
        TsvHeader? header = null;
        int line = 1;
        while (start <= tsvText.Length)
        {
            int end = tsvText.AsSpan(start).IndexOfAny('\r', '\n');
            int stop = end < 0 ? tsvText.Length : start + end;
            if (stop > start)
            {
                if (header == null)
                {
                    header = new TsvHeader(tsvText.Substring(start, stop - start).Split('\t'));
                    faults?.UseHeader(header);
                }
                else
                {
                    int max = header.Columns.Length;
                    if (starts.Length - used < max + 1)
                    {
                        starts = new int[Math.Max(starts.Length, (max + 1) * 64)];
                        used = 0;
                    }

                    int count = SplitCells(tsvText, start, stop, max, starts, used);
                    rows.Add(new TSVRow(header, tsvText, starts, used, count, line, faults));
                    used += count + 1;
                }
            }

            if (end < 0)
            {
                break;
            }

            start = stop + (tsvText[stop] == '\r' && stop + 1 < tsvText.Length && tsvText[stop + 1] == '\n' ? 2 : 1);
            line++;
        }

        return rows;
    }

    /// <summary>Writes the starts of the tab-separated cells of text[start..stop], at most <paramref name="max"/> of
    /// them, from <paramref name="starts"/>[<paramref name="at"/>] on, followed by one past the last cell's end; returns
    /// how many cells there are.</summary>
    private static int SplitCells(string text, int start, int stop, int max, int[] starts, int at)
    {
        // Cells are a few characters long: a plain loop finds the tabs sooner than a search started for each cell.
        ReadOnlySpan<char> line = text.AsSpan(start, stop - start);
        Span<int> cells = starts.AsSpan(at, max + 1);
        cells[0] = start;
        int count = 1;
        int i = 0;
        for (; i < line.Length; i++)
        {
            if (line[i] == '\t')
            {
                if (count == max)
                {
                    break;
                }

                cells[count] = start + i + 1;
                count++;
            }
        }

        // One past the end of the last cell: the tab after it, or the line's end.
        cells[count] = start + i + 1;
        return count;
    }

    /// <summary>The text of the line's cell <paramref name="index"/> (within <see cref="CellCount"/>).</summary>
    private ReadOnlySpan<char> Span(int index)
    {
        if (_cells != null)
        {
            return _cells[index];
        }

        int from = _starts[_first + index];
        return _text.AsSpan(from, _starts[_first + index + 1] - 1 - from);
    }

    /// <summary>The line's cell <paramref name="index"/> (within <see cref="CellCount"/>) as a string.</summary>
    private string Text(int index)
    {
        if (_cells != null)
        {
            return _cells[index];
        }

        int from = _starts[_first + index];
        int length = _starts[_first + index + 1] - 1 - from;
        return length == 0 ? string.Empty : _text.Substring(from, length);
    }

    /// <summary>The index of the cell of <paramref name="name"/> in this line, or -1 when the line has none.</summary>
    private int CellIndex(string name)
    {
        int index = _header.IndexOf(name);
        if (index < _count)
        {
            return index;
        }

        // A repeated column name maps to its last column; a line too short for that one still has the earlier one.
        if (index >= 0 && _header.HasRepeatedNames)
        {
            for (int j = _count - 1; j >= 0; j--)
            {
                if (string.Equals(_header.Columns[j], name, StringComparison.Ordinal))
                {
                    return j;
                }
            }
        }

        return -1;
    }

    /// <summary>The text of the cell at <paramref name="index"/> of <see cref="Header"/>, or null past the line's end.</summary>
    public string? CellAt(int index) => (uint)index < (uint)_count ? Text(index) : null;

    /// <summary>
    /// Reads a piece of a number cell (a whole cell, or one piece of a list) as an integer; a piece that is not empty
    /// and not an integer is reported to <see cref="Faults"/> under <paramref name="column"/>.
    /// </summary>
    public bool TryIntPiece(string column, string piece, out int value)
    {
        if (TryInt(piece, out value))
        {
            return true;
        }

        NotANumber(column, piece);
        return false;
    }

    private void NotANumber(string column, string text)
    {
        if (Faults != null && text.Trim().Length > 0)
        {
            Faults.NotANumber(this, column, text);
        }
    }

    private void NotANumber(string column, ReadOnlySpan<char> text)
    {
        if (Faults != null && !text.IsWhiteSpace())
        {
            Faults.NotANumber(this, column, text.ToString());
        }
    }

    public bool Contains(string name) => _given != null ? _given.ContainsKey(name) : CellIndex(name) >= 0;

    /// <summary>
    /// As <see cref="Get"/> for a column found once for the whole sheet (<see cref="TsvHeader.Column"/>): the cell is
    /// taken by its position, without a lookup by name. A column of another header, a row made from a dictionary and a
    /// sheet that repeats a column name read by name.
    /// </summary>
    public string? Get(in TsvColumn column) => TryCell(column, out int index) ? Text(index) : GetGiven(column.Name);

    /// <summary>
    /// As <see cref="Get(in TsvColumn)"/> for a column that readers look for by design whether or not the sheet has it
    /// (<c>SheetColumns.IsProbe</c>): a column the sheet's header lacks gives null without being recorded as asked
    /// for, as such a lookup is never reported.
    /// </summary>
    public string? Probe(in TsvColumn column) =>
        column.Index < 0 && _given == null && ReferenceEquals(column.Header, _header) ? null : Get(column);

    /// <summary>The text of <see cref="Probe"/>'s cell without making a string of it; empty when there is none.</summary>
    internal ReadOnlySpan<char> ProbeText(scoped in TsvColumn column)
    {
        if (column.Index < 0 && _given == null && ReferenceEquals(column.Header, _header))
        {
            return default;
        }

        return TrySpan(column, out ReadOnlySpan<char> text) ? text : default;
    }

    /// <summary>The raw cell text, or null when the row has no cell for the column.</summary>
    public string? Get(string name) => TryCell(name, out int index) ? Text(index) : GetGiven(name);

    /// <summary>
    /// Finds the line's cell of <paramref name="name"/>. False with index -1 for a row made from a dictionary (whose
    /// lookups answer by <see cref="GetGiven"/>); false with the lookup recorded when the line has no such cell.
    /// </summary>
    private bool TryCell(string name, out int index)
    {
        if (_given != null)
        {
            index = -1;
            return false;
        }

        index = CellIndex(name);
        if (index >= 0)
        {
            return true;
        }

        Faults?.Absent(name);
        return false;
    }

    /// <summary>As <see cref="TryCell(string, out int)"/> for a column found once for the sheet.</summary>
    private bool TryCell(in TsvColumn column, out int index)
    {
        if (_given != null || !ReferenceEquals(column.Header, _header) || _header.HasRepeatedNames)
        {
            return TryCell(column.Name, out index);
        }

        index = column.Index;
        if ((uint)index < (uint)_count)
        {
            return true;
        }

        Faults?.Absent(column.Name);
        return false;
    }

    /// <summary>The cell of a row made from a dictionary (recording the lookup when it has none); null for a sheet's
    /// row, whose missing cell <see cref="TryCell(string, out int)"/> has recorded already.</summary>
    private string? GetGiven(string name)
    {
        if (_given == null)
        {
            return null;
        }

        if (_given.TryGetValue(name, out string? value))
        {
            return value;
        }

        Faults?.Absent(name);
        return null;
    }

    /// <summary>The text of the row's cell of <paramref name="name"/>, found as <see cref="Get(string)"/> finds it;
    /// false when the row has none.</summary>
    private bool TrySpan(string name, out ReadOnlySpan<char> text)
    {
        if (TryCell(name, out int index))
        {
            text = Span(index);
            return true;
        }

        string? given = GetGiven(name);
        text = given;
        return given != null;
    }

    /// <summary>As <see cref="TrySpan(string, out ReadOnlySpan{char})"/> for a column found once for the sheet.</summary>
    private bool TrySpan(scoped in TsvColumn column, out ReadOnlySpan<char> text)
    {
        if (TryCell(column, out int index))
        {
            text = Span(index);
            return true;
        }

        string? given = GetGiven(column.Name);
        text = given;
        return given != null;
    }

    /// <summary>The cell read as a <typeparamref name="T"/>; absent, empty or unreadable cells give the default.</summary>
    public T GetValue<T>(string name, T defaultValue = default!)
    {
        string? text = Get(name);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        if (TryConvert(text, out T value))
        {
            return value;
        }

        Type target = System.Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (target == typeof(int) || target == typeof(long) || target == typeof(float) || target == typeof(double) || target == typeof(decimal))
        {
            NotANumber(name, text);
        }

        return defaultValue;
    }

    private static bool TryConvert<T>(string text, out T value)
    {
        Type type = typeof(T);
        Type target = System.Nullable.GetUnderlyingType(type) ?? type;
        object? result = null;
        bool ok;
        if (target.IsEnum)
        {
            ok = SheetEnumNames.TryParseAnyCase(target, text, out result);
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

    internal static bool TryInt(string text, out int value) => TryInt(text.AsSpan(), out value);

    internal static bool TryInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    internal static bool TryLong(string text, out long value) => TryLong(text.AsSpan(), out value);

    internal static bool TryLong(ReadOnlySpan<char> text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private const NumberStyles FloatCellStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    private static bool TryFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, FloatCellStyle, CultureInfo.InvariantCulture, out value);

    private static bool TryDouble(ReadOnlySpan<char> text, out double value) =>
        double.TryParse(text, FloatCellStyle, CultureInfo.InvariantCulture, out value);

    private const NumberStyles DecimalCellStyle = NumberStyles.Number;

    internal static bool TryDecimal(string text, out decimal value) => TryDecimal(text.AsSpan(), out value);

    internal static bool TryDecimal(ReadOnlySpan<char> text, out decimal value)
    {
        // Most number cells are plain digits: read those directly (the same value and scale as the full parse).
        if (text.Length is > 0 and <= 18)
        {
            long whole = 0;
            int i = 0;
            for (; i < text.Length; i++)
            {
                int digit = text[i] - '0';
                if ((uint)digit > 9)
                {
                    break;
                }

                whole = (whole * 10) + digit;
            }

            if (i == text.Length)
            {
                value = whole;
                return true;
            }
        }

        return decimal.TryParse(text, DecimalCellStyle, CultureInfo.InvariantCulture, out value);
    }

    // The typed getters parse directly (the same rules as GetValue, without boxing): rows read every cell once
    // during a table load, so this is the hot path of loading.
    public int GetInt(string name, int defaultValue = 0) => TrySpan(name, out ReadOnlySpan<char> text) ? ReadInt(name, text, defaultValue) : defaultValue;

    /// <summary>
    /// Whether the row has a cell for <paramref name="column"/> (found once for the sheet, and looked up as
    /// <see cref="Get(in TsvColumn)"/> looks it up); if so, <paramref name="value"/> is that cell read as
    /// <see cref="GetInt"/> reads it.
    /// </summary>
    public bool TryGetInt(in TsvColumn column, int defaultValue, out int value)
    {
        if (TrySpan(column, out ReadOnlySpan<char> text))
        {
            value = ReadInt(column.Name, text, defaultValue);
            return true;
        }

        value = defaultValue;
        return false;
    }

    /// <summary>As <see cref="TryGetInt"/> for a column looked for as <see cref="Probe"/> looks for it.</summary>
    public bool TryProbeInt(in TsvColumn column, int defaultValue, out int value)
    {
        if (column.Index < 0 && _given == null && ReferenceEquals(column.Header, _header))
        {
            value = defaultValue;
            return false;
        }

        return TryGetInt(column, defaultValue, out value);
    }

    /// <summary>The text of the row's cell of <paramref name="name"/> (already looked up) read as <see cref="GetInt"/> reads it.</summary>
    public int ReadInt(string name, string text, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ReadInt(name, text.AsSpan(), defaultValue);
    }

    private int ReadInt(string name, ReadOnlySpan<char> text, int defaultValue)
    {
        if (text.IsEmpty)
        {
            return defaultValue;
        }

        if (TryInt(text, out int value))
        {
            return value;
        }

        NotANumber(name, text);
        return defaultValue;
    }

    public long GetLong(string name, long defaultValue = 0) => Number(name, defaultValue, static (ReadOnlySpan<char> t, out long v) => TryLong(t, out v));

    public float GetFloat(string name, float defaultValue = 0) => Number(name, defaultValue, static (ReadOnlySpan<char> t, out float v) => TryFloat(t, out v));

    public double GetDouble(string name, double defaultValue = 0) => Number(name, defaultValue, static (ReadOnlySpan<char> t, out double v) => TryDouble(t, out v));

    public decimal GetDecimal(string name, decimal defaultValue) =>
        TrySpan(name, out ReadOnlySpan<char> text) ? ReadDecimal(name, text, defaultValue) : defaultValue;

    /// <summary>
    /// Whether the row has a cell for <paramref name="column"/> (found once for the sheet, and looked up as
    /// <see cref="Get(in TsvColumn)"/> looks it up); if so, <paramref name="value"/> is that cell read as
    /// <see cref="GetDecimal"/> reads it.
    /// </summary>
    public bool TryGetDecimal(in TsvColumn column, decimal defaultValue, out decimal value)
    {
        if (TrySpan(column, out ReadOnlySpan<char> text))
        {
            value = ReadDecimal(column.Name, text, defaultValue);
            return true;
        }

        value = defaultValue;
        return false;
    }

    /// <summary>
    /// The text of the row's cell of <paramref name="name"/> (already looked up) read as <see cref="GetDecimal"/> reads it:
    /// empty gives the default, unreadable text gives the default and is reported under the column.
    /// </summary>
    public decimal ReadDecimal(string name, string text, decimal defaultValue)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ReadDecimal(name, text.AsSpan(), defaultValue);
    }

    private decimal ReadDecimal(string name, ReadOnlySpan<char> text, decimal defaultValue)
    {
        if (text.IsEmpty)
        {
            return defaultValue;
        }

        if (TryDecimal(text, out decimal value))
        {
            return value;
        }

        NotANumber(name, text);
        return defaultValue;
    }

    private delegate bool NumberParser<TValue>(ReadOnlySpan<char> text, out TValue value);

    /// <summary>A number cell: absent or empty gives the default; unreadable text gives the default and is reported.</summary>
    private TValue Number<TValue>(string name, TValue defaultValue, NumberParser<TValue> parse)
    {
        if (!TrySpan(name, out ReadOnlySpan<char> text) || text.IsEmpty)
        {
            return defaultValue;
        }

        if (parse(text, out TValue value))
        {
            return value;
        }

        NotANumber(name, text);
        return defaultValue;
    }

    public bool GetBoolean(string name, bool defaultValue = false) =>
        TrySpan(name, out ReadOnlySpan<char> t) && !t.IsEmpty && bool.TryParse(t, out bool v) ? v : defaultValue;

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
        SplitCellAs(name, separator, static (ReadOnlySpan<char> p, out int v) => TryInt(p, out v));

    public List<long> GetLongList(string name, char separator = '/') =>
        SplitCellAs(name, separator, static (ReadOnlySpan<char> p, out long v) => TryLong(p, out v));

    public List<float> GetFloatList(string name, char separator = '/') =>
        SplitCellAs(name, separator, static (ReadOnlySpan<char> p, out float v) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out v));

    public List<double> GetDoubleList(string name, char separator = '/') =>
        SplitCellAs(name, separator, static (ReadOnlySpan<char> p, out double v) => double.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out v));

    public List<bool> GetBooleanList(string name, char separator = '/')
    {
        string[] pieces = SplitCell(name, separator);
        var list = new List<bool>(pieces.Length);
        foreach (string piece in pieces)
        {
            list.Add(bool.TryParse(piece, out bool v) && v);
        }

        return list;
    }

    /// <summary>
    /// The trimmed pieces of a cell, each read by <paramref name="parse"/>; an absent or empty cell gives an empty list,
    /// and a piece that does not parse gives 0 (reported unless it is empty).
    /// </summary>
    private List<TValue> SplitCellAs<TValue>(string name, char separator, NumberParser<TValue> parse)
        where TValue : struct
    {
        if (!TrySpan(name, out ReadOnlySpan<char> text) || text.IsEmpty)
        {
            return new List<TValue>();
        }

        var list = new List<TValue>(text.Count(separator) + 1);
        foreach (Range range in text.Split(separator))
        {
            ReadOnlySpan<char> piece = text[range].Trim();
            if (parse(piece, out TValue value))
            {
                list.Add(value);
            }
            else
            {
                NotANumber(name, piece);
                list.Add(default);
            }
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


/// <summary>
/// The column names of one sheet with their positions, shared by every row of the sheet. A repeated name maps to its
/// last column (as a later cell of a line replaces an earlier one). Immutable.
/// </summary>
public sealed class TsvHeader
{
    private readonly Dictionary<string, int> _index;

    // Readers ask for their columns by the same string objects (their literals) in every row: a name asked for before
    // is found by reference in one of its two slots, without hashing its text again. A slot keeps the first name that
    // lands in it (a name whose slots are both taken is looked up in the dictionary); entries are immutable, so a slot
    // read on any thread holds a whole one.
    private readonly KnownName?[] _known;
    private readonly object _gate = new();

    // What readers derived from the columns, by type: read without the lock (rows ask for it once each), replaced
    // whole under the lock when an entry is added.
    private (Type Type, object Value)[] _derived = Array.Empty<(Type, object)>();

    public TsvHeader(string[] columns)
    {
        Columns = columns ?? throw new ArgumentNullException(nameof(columns));
        _index = new Dictionary<string, int>(columns.Length, StringComparer.Ordinal);
        _known = new KnownName?[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)(4 * columns.Length)))];
        for (int j = 0; j < columns.Length; j++)
        {
            HasRepeatedNames |= _index.ContainsKey(columns[j]);
            _index[columns[j]] = j;
        }
    }

    /// <summary>The column names in sheet order.</summary>
    public string[] Columns { get; }

    /// <summary>True when some name is used by more than one column.</summary>
    public bool HasRepeatedNames { get; }

    /// <summary>The position of the column, or -1 when the sheet has none of that name.</summary>
    public int IndexOf(string name)
    {
        int slot = RuntimeHelpers.GetHashCode(name) & (_known.Length - 1);
        KnownName? first = _known[slot];
        if (first != null && ReferenceEquals(first.Name, name))
        {
            return first.Index;
        }

        KnownName? second = _known[slot ^ 1];
        if (second != null && ReferenceEquals(second.Name, name))
        {
            return second.Index;
        }

        int index = _index.TryGetValue(name, out int found) ? found : -1;
        if (first == null)
        {
            _known[slot] = new KnownName(name, index);
        }
        else if (second == null)
        {
            _known[slot ^ 1] = new KnownName(name, index);
        }

        return index;
    }

    private sealed record KnownName(string Name, int Index);

    /// <summary>The column of <paramref name="name"/> with its position (-1 when the sheet has none), for
    /// <see cref="TSVRow.Get(in TsvColumn)"/>.</summary>
    public TsvColumn Column(string name) => new(this, name, IndexOf(name));

    /// <summary>
    /// What a reader derives from the column names alone (which columns are stats, say), made by
    /// <paramref name="build"/> once per sheet and kept with the header.
    /// </summary>
    public T Derived<T>(Func<TsvHeader, T> build)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(build);
        if (Find(Volatile.Read(ref _derived), typeof(T)) is T known)
        {
            return known;
        }

        lock (_gate)
        {
            if (Find(_derived, typeof(T)) is T made)
            {
                return made;
            }

            T value = build(this);
            var entries = new (Type, object)[_derived.Length + 1];
            _derived.CopyTo(entries, 0);
            entries[^1] = (typeof(T), value);
            Volatile.Write(ref _derived, entries);
            return value;
        }
    }

    private static object? Find((Type Type, object Value)[] entries, Type type)
    {
        foreach (var (t, value) in entries)
        {
            if (t == type)
            {
                return value;
            }
        }

        return null;
    }
}

/// <summary>A column of one sheet's header with its position (-1 when the sheet has none of that name).</summary>
public readonly record struct TsvColumn(TsvHeader Header, string Name, int Index);
