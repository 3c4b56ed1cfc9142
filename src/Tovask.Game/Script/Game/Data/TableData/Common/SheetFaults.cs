namespace tovask;

/// <summary>
/// The cell faults of one read of a sheet: every cell that a row reader reads as a number and that holds text which
/// is not one. The reader still takes its default; each cell is recorded once however often it is read. Filled on
/// the thread that reads the rows (the main thread during a load, the lint's thread in the content rules).
/// </summary>
public sealed class SheetFaults
{
    private readonly List<TableFault> _faults = new();
    private readonly HashSet<(int Line, string Column)> _seen = new();

    public SheetFaults(string sheet)
    {
        Sheet = sheet ?? throw new ArgumentNullException(nameof(sheet));
    }

    public string Sheet { get; }

    public IReadOnlyList<TableFault> Faults => _faults;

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
