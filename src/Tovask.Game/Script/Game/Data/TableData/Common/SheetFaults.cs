namespace tovask;

/// <summary>
/// The faults of one read of a sheet: every cell that a row reader reads as a number and that holds text which is
/// not one (the reader still takes its default; each cell is recorded once however often it is read), and, when the
/// header is known, every column a reader asks for that the header lacks and that is no probe by design
/// (<see cref="SheetColumns.IsProbe"/>). Filled on the thread that reads the rows (the main thread during a load,
/// the lint's thread in the content rules).
/// </summary>
public sealed class SheetFaults
{
    private readonly List<TableFault> _faults = new();
    private readonly HashSet<(int Line, string Column)> _seen = new();
    private readonly List<string> _asked = new();
    private readonly HashSet<string> _absentSeen = new(StringComparer.Ordinal);
    private TsvHeader? _header;

    // The names looked at last, compared by reference: row readers ask for the same few absent columns (the same
    // string objects) in every row, and these are recognised without hashing the name again.
    private readonly string?[] _recentAbsent = new string?[RecentAbsentCount];
    private int _nextRecent;

    private const int RecentAbsentCount = 8;

    public SheetFaults(string sheet)
    {
        Sheet = sheet ?? throw new ArgumentNullException(nameof(sheet));
    }

    public string Sheet { get; }

    public IReadOnlyList<TableFault> Faults => _faults;

    /// <summary>The sheet's header; set by the sheet reader, after which lookups of absent columns are recorded.</summary>
    public void UseHeader(IEnumerable<string> columns) => UseHeader(new TsvHeader((columns ?? throw new ArgumentNullException(nameof(columns))).ToArray()));

    /// <summary>As <see cref="UseHeader(IEnumerable{string})"/> with the sheet reader's own column index.</summary>
    public void UseHeader(TsvHeader header)
    {
        _header = header ?? throw new ArgumentNullException(nameof(header));
        _absentSeen.Clear();
        Array.Clear(_recentAbsent);
    }

    /// <summary>Records a lookup of a column that the row has no cell for (the header may still have it).</summary>
    public void Absent(string column)
    {
        // Every row asks for the same columns: each name is looked at once.
        if (_header == null)
        {
            return;
        }

        foreach (string? recent in _recentAbsent)
        {
            if (ReferenceEquals(recent, column))
            {
                return;
            }
        }

        if (_absentSeen.Add(column) && _header.IndexOf(column) < 0)
        {
            _asked.Add(column);
        }

        _recentAbsent[_nextRecent] = column;
        _nextRecent = (_nextRecent + 1) % RecentAbsentCount;
    }

    /// <summary>The columns readers asked for that the header lacks and that are no probes, in the order first asked.</summary>
    public IEnumerable<TableFault> MissingColumns()
    {
        if (_header == null || _asked.Count == 0)
        {
            yield break;
        }

        // The column set is made only for a column that is not a probe by its name alone.
        HashSet<string>? header = null;
        foreach (string column in _asked)
        {
            if (SheetColumns.IsProbeByName(column))
            {
                continue;
            }

            header ??= new HashSet<string>(_header.Columns, StringComparer.Ordinal);
            if (!SheetColumns.IsProbe(column, header))
            {
                yield return new TableFault(Sheet, 1, string.Empty, column, SheetColumns.MissingMessage);
            }
        }
    }

    /// <summary>Records that <paramref name="row"/>'s <paramref name="column"/> holds <paramref name="text"/>, which is not a number.</summary>
    public void NotANumber(TSVRow row, string column, string text)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (_seen.Add((row.Line, column)))
        {
            _faults.Add(new TableFault(Sheet, row.Line, row.Get("id") ?? row.Get("ID") ?? string.Empty, column,
                "'" + text + "' is not a number; the reader takes its default"));
        }
    }
}
