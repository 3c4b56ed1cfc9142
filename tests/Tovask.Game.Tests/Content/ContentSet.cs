/*
 * Holds the table sheets and the localization texts as text and hands out altered copies, so a
 * test can break one thing and see what a check says about it. Load reads both folders below a
 * root, collects problems of the string files instead of throwing, and passes everything to the
 * constructor; Shipped caches one such load. The With methods leave the current set as it is and
 * return a new one that shares the parts they do not touch.
 */
namespace tovask.Tests.Game.Content;

/// <summary>The editable content sources of the repository: every sheet of data/tables and every string table of
/// data/localization, read as text. Immutable; the <c>With</c> operations build modified copies for fixtures.</summary>
public sealed class ContentSet
{
    private readonly Dictionary<string, Sheet> _sheets;
    /// <summary>
    /// Table name first, then text key, both compared ordinally when they come from Load.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, (string Ko, string En)>> _texts;

    public ContentSet(IEnumerable<Sheet> sheets, Dictionary<string, Dictionary<string, (string Ko, string En)>> texts,
                      IReadOnlyList<LintIssue>? textFileProblems = null)
    {
        // Load passes a deferred query, so the table files are read and parsed while this
        // dictionary is built. Two sheets of one name throw here.
        _sheets = sheets.ToDictionary(s => s.Name, StringComparer.Ordinal);
        _texts = texts;
        TextFileProblems = textFileProblems ?? Array.Empty<LintIssue>();
    }

    /// <summary>Problems of the string-table files themselves: a header other than key, ko, en, or a key given twice.</summary>
    public IReadOnlyList<LintIssue> TextFileProblems { get; }

    public IEnumerable<Sheet> Sheets => _sheets.Values;

    public Sheet? Sheet(string name) => _sheets.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, Dictionary<string, (string Ko, string En)>> Texts => _texts;

    /// <summary>
    /// False for an unknown table, an unknown key, or a text with only one of the two languages
    /// filled; text of spaces alone still counts as filled.
    /// </summary>
    public bool HasText(string table, string key) =>
        _texts.TryGetValue(table, out var t) && t.TryGetValue(key, out var v) && v.Ko.Length > 0 && v.En.Length > 0;

    /// <summary>The ids of a sheet's rows; empty when the sheet is missing.</summary>
    public HashSet<long> Ids(string sheet) =>
        Sheet(sheet)?.Rows.Select(r => r.Long("ID") ?? r.Long("id")).OfType<long>().ToHashSet() ?? new HashSet<long>();

    /// <summary>The distinct values of a sheet's "group" column; empty when the sheet is missing.</summary>
    public HashSet<long> Groups(string sheet, string column = "group") =>
        Sheet(sheet)?.Rows.Select(r => r.Long(column)).OfType<long>().ToHashSet() ?? new HashSet<long>();

    public ContentSet WithCell(string sheet, string id, string column, string value)
    {
        var s = _sheets[sheet];
        var rows = s.Rows.Select(r => r.Id == id ? r.With(column, value) : r).ToList();
        // A mistyped id would otherwise give back an unchanged copy, and the fixture would test
        // nothing. An unknown sheet has already thrown at the lookup.
        Assert.Contains(rows, r => r.Id == id);
        return new ContentSet(_sheets.Values.Select(x => x.Name == sheet ? s.WithRows(rows) : x), _texts, TextFileProblems);
    }

    public ContentSet WithColumnRenamed(string sheet, string column, string newName)
    {
        var s = _sheets[sheet];
        Assert.Contains(column, s.Columns);
        var columns = s.Columns.Select(c => c == column ? newName : c).ToList();
        // Cells are looked up by column name, so the key in each row must change along with the
        // header. Renaming to a name that a row already holds throws on the duplicate key.
        var rows = s.Rows.Select(r => new SheetRow(r.Line, r.Cells.ToDictionary(kv => kv.Key == column ? newName : kv.Key, kv => kv.Value))).ToList();
        return new ContentSet(_sheets.Values.Select(x => x.Name == sheet ? new Sheet(sheet, columns, rows) : x), _texts, TextFileProblems);
    }

    /// <summary>
    /// The removal happens inside the assertion, so a key that was not there fails the test.
    /// </summary>
    public ContentSet WithoutText(string table, string key) => WithTexts(table, t => Assert.True(t.Remove(key), $"{table}/{key} not found"));

    public ContentSet WithText(string table, string key, string ko, string en) => WithTexts(table, t => t[key] = (ko, en));

    private ContentSet WithTexts(string table, Action<Dictionary<string, (string Ko, string En)>> change)
    {
        // Both levels are copied, because the inner dictionaries are shared with other sets and a
        // change in place would show up in them.
        var copy = _texts.ToDictionary(kv => kv.Key, kv => new Dictionary<string, (string Ko, string En)>(kv.Value), StringComparer.Ordinal);
        change(copy[table]);
        return new ContentSet(_sheets.Values, copy, TextFileProblems);
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // Climbs from the test binaries' folder until one folder has both data/tables and the
            // solution file; past the drive's root, Parent is null and the loop ends in the throw.
            if (Directory.Exists(Path.Combine(dir.FullName, "data", "tables")) && File.Exists(Path.Combine(dir.FullName, "Tovask.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root (with data/tables) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Stays null when Load throws, so the next read of Shipped tries again.
    /// </summary>
    private static ContentSet? _shipped;

    /// <summary>The content as shipped in the repository, read once per test run.</summary>
    public static ContentSet Shipped => _shipped ??= Load(RepositoryRoot());

    public static ContentSet Load(string root)
    {
        // Sorted because the order of GetFiles is not guaranteed. The type is written
        // Content.Sheet since plain Sheet means the method here.
        var sheets = Directory.GetFiles(Path.Combine(root, "data", "tables"), "*.tsv")
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => Content.Sheet.Parse(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)));
        var texts = new Dictionary<string, Dictionary<string, (string Ko, string En)>>(StringComparer.Ordinal);
        var problems = new List<LintIssue>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "data", "localization"), "*.tsv"))
        {
            var sheet = Content.Sheet.Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
            // Names and order must both match. A wrong header is only recorded, and the rows are
            // still read by column name.
            if (!sheet.Columns.SequenceEqual(new[] { "key", "ko", "en" }))
            {
                problems.Add(new LintIssue(sheet.Name, "header", string.Join(",", sheet.Columns), "the header must be key, ko, en"));
            }

            var table = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
            foreach (var row in sheet.Rows)
            {
                var key = row.Get("key") ?? "";
                // The first row of a key wins; a later one is reported with its line and its texts
                // are dropped.
                if (!table.TryAdd(key, (row.Get("ko") ?? "", row.Get("en") ?? "")))
                {
                    problems.Add(new LintIssue(sheet.Name, $"line {row.Line}", key, "the key is given twice"));
                }
            }
            texts[sheet.Name] = table;
        }
        return new ContentSet(sheets, texts, problems);
    }
}
