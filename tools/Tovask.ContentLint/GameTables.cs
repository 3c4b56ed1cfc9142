using System.Reflection;
using tovask.Data;

namespace tovask.ContentLint;

/// <summary>
/// The game's table registry filled from content sheets for the time of a check, so the content rules read the
/// sheets with the game's own row readers and run the game's own load checks. Registers on creation and clears the
/// registry when disposed. One at a time, on one thread.
/// </summary>
public sealed class GameTables : IDisposable
{
    private static readonly MethodInfo Insert =
        typeof(TableBase).GetMethod("InsertData", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingMethodException(nameof(TableBase), "InsertData");

    public GameTables()
    {
        TableBootstrap.Clear();
        TableBootstrap.RegisterAll();
        var tables = TableRepository.AllTables.ToDictionary(t => t.TableName, StringComparer.Ordinal);

        // The local server's own season calendar is read by the server, not registered with the client's tables.
        tables[RankingServer.SeasonSheet] = new RankingSeasonTable(RankingServer.SeasonSheet);
        Tables = tables;
    }

    /// <summary>The registered tables by sheet name, and the local server's season calendar.</summary>
    public IReadOnlyDictionary<string, TableBase> Tables { get; }

    /// <summary>The rows of a sheet as the game's reader builds them, with their lines; bad number cells go to <paramref name="faults"/>.</summary>
    public static List<TSVRow> Rows(Sheet sheet, SheetFaults? faults = null) =>
        sheet.Rows.Select(r => new TSVRow(new Dictionary<string, string>(r.Cells, StringComparer.Ordinal), r.Line, faults)).ToList();

    /// <summary>Fills the table with <paramref name="rows"/>; null on success, else why the table fails to read them.</summary>
    public string? Fill(TableBase table, List<TSVRow> rows)
    {
        ArgumentNullException.ThrowIfNull(table);
        try
        {
            Insert.Invoke(table, new object[] { rows });
            return null;
        }
        catch (TargetInvocationException e)
        {
            return e.InnerException?.Message ?? e.Message;
        }
    }

    /// <summary>Fills every registered table that has a sheet in the content; answers the sheets whose table fails to read them.</summary>
    public HashSet<string> FillAll(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var failed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sheet in content.Sheets)
        {
            if (Tables.TryGetValue(sheet.Name, out var table) && Fill(table, Rows(sheet)) != null)
            {
                failed.Add(sheet.Name);
            }
        }

        return failed;
    }

    public void Dispose() => TableBootstrap.Clear();
}
