namespace tovask.ContentLint;

/// <summary>The editable content sources: every sheet of a sheet folder (data/tables) and every string table of a text
/// folder (data/localization), read as text. Immutable; the <c>With</c> operations build modified copies for fixtures.</summary>
public sealed class ContentSet
{
    private readonly Dictionary<string, Sheet> _sheets;
    private readonly Dictionary<string, Dictionary<string, (string Ko, string En)>> _texts;

    public ContentSet(IEnumerable<Sheet> sheets, Dictionary<string, Dictionary<string, (string Ko, string En)>> texts,
                      IReadOnlyList<LintIssue>? textFileProblems = null, IReadOnlyList<(string Name, string Text)>? soundFiles = null,
                      IReadOnlyList<(string Name, string Text)>? artFiles = null)
    {
        _sheets = sheets.ToDictionary(s => s.Name, StringComparer.Ordinal);
        _texts = texts;
        TextFileProblems = textFileProblems ?? Array.Empty<LintIssue>();
        SoundFiles = soundFiles ?? Array.Empty<(string, string)>();
        ArtFiles = artFiles ?? Array.Empty<(string, string)>();
    }

    /// <summary>The art description files (data/art/*.json) by file name, beside the string tables; empty when none
    /// were read (the checks of what the art draws need them).</summary>
    public IReadOnlyList<(string Name, string Text)> ArtFiles { get; }

    /// <summary>A copy with other art description files (fixtures).</summary>
    public ContentSet WithArtFiles(IReadOnlyList<(string Name, string Text)> files) => new(_sheets.Values, _texts, TextFileProblems, SoundFiles, files);

    /// <summary>The sound description files (data/audio/*.json) by file name, beside the string tables; empty when
    /// none were read (the sound checks need them).</summary>
    public IReadOnlyList<(string Name, string Text)> SoundFiles { get; }

    /// <summary>A copy with other sound description files (fixtures).</summary>
    public ContentSet WithSoundFiles(IReadOnlyList<(string Name, string Text)> files) => new(_sheets.Values, _texts, TextFileProblems, files, ArtFiles);

    /// <summary>Problems of the string-table files themselves: a header other than key, ko, en, a key given twice or
    /// holding a NUL character, or a line shorter than the header.</summary>
    public IReadOnlyList<LintIssue> TextFileProblems { get; }

    public IEnumerable<Sheet> Sheets => _sheets.Values;

    public Sheet? Sheet(string name) => _sheets.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, Dictionary<string, (string Ko, string En)>> Texts => _texts;

    /// <summary>Whether any string table was read (the text checks need them).</summary>
    public bool HasTexts => _texts.Count > 0 || TextFileProblems.Count > 0;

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
        if (!s.Rows.Any(r => r.Id == id))
        {
            throw new ArgumentException($"{sheet} has no row {id}", nameof(id));
        }

        return new ContentSet(_sheets.Values.Select(x => x.Name == sheet ? s.WithRows(rows) : x), _texts, TextFileProblems, SoundFiles, ArtFiles);
    }

    public ContentSet WithColumnRenamed(string sheet, string column, string newName)
    {
        var s = _sheets[sheet];
        if (!s.Columns.Contains(column))
        {
            throw new ArgumentException($"{sheet} has no column {column}", nameof(column));
        }

        var columns = s.Columns.Select(c => c == column ? newName : c).ToList();
        var rows = s.Rows.Select(r => new SheetRow(r.Line, r.Cells.ToDictionary(kv => kv.Key == column ? newName : kv.Key, kv => kv.Value))).ToList();
        return new ContentSet(_sheets.Values.Select(x => x.Name == sheet ? new Sheet(sheet, columns, rows) : x), _texts, TextFileProblems, SoundFiles, ArtFiles);
    }

    public ContentSet WithoutText(string table, string key) => WithTexts(table, t =>
    {
        if (!t.Remove(key))
        {
            throw new ArgumentException($"{table}/{key} not found", nameof(key));
        }
    });

    public ContentSet WithText(string table, string key, string ko, string en) => WithTexts(table, t => t[key] = (ko, en));

    private ContentSet WithTexts(string table, Action<Dictionary<string, (string Ko, string En)>> change)
    {
        var copy = _texts.ToDictionary(kv => kv.Key, kv => new Dictionary<string, (string Ko, string En)>(kv.Value), StringComparer.Ordinal);
        change(copy[table]);
        return new ContentSet(_sheets.Values, copy, TextFileProblems, SoundFiles, ArtFiles);
    }

    /// <summary>The content of a repository: data/tables and data/localization under <paramref name="root"/>.</summary>
    public static ContentSet Load(string root) =>
        Load(Path.Combine(root, "data", "tables"), Path.Combine(root, "data", "localization"));

    /// <summary>The sheets of <paramref name="sheetFolder"/> and the string tables of <paramref name="textFolder"/>
    /// (none when it is null or does not exist).</summary>
    public static ContentSet Load(string sheetFolder, string? textFolder) =>
        FromSheetTexts(Directory.GetFiles(sheetFolder, "*.tsv")
            .Select(f => new KeyValuePair<string, string>(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))), textFolder);

    /// <summary>Content from sheet texts already read (sheet name to text), the string tables of <paramref name="textFolder"/>
    /// (none when it is null or does not exist) and the sound and art descriptions of the "audio" and "art" folders beside it.</summary>
    public static ContentSet FromSheetTexts(IEnumerable<KeyValuePair<string, string>> sheetTexts, string? textFolder)
    {
        var sheets = sheetTexts.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => ContentLint.Sheet.Parse(kv.Key, kv.Value));
        var texts = new Dictionary<string, Dictionary<string, (string Ko, string En)>>(StringComparer.Ordinal);
        var problems = new List<LintIssue>();
        var textFiles = textFolder != null && Directory.Exists(textFolder) ? Directory.GetFiles(textFolder, "*.tsv") : Array.Empty<string>();
        foreach (var file in textFiles.OrderBy(f => f, StringComparer.Ordinal))
        {
            var fileText = File.ReadAllText(file);
            var sheet = ContentLint.Sheet.Parse(Path.GetFileNameWithoutExtension(file), fileText);
            if (!sheet.Columns.SequenceEqual(new[] { "key", "ko", "en" }))
            {
                problems.Add(new LintIssue(sheet.Name, "header", string.Join(",", sheet.Columns), "the header must be key, ko, en"));
            }

            var table = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
            foreach (var row in sheet.Rows)
            {
                var key = row.Get("key") ?? "";
                table.TryAdd(key, (row.Get("ko") ?? "", row.Get("en") ?? ""));
            }

            // The lines the game's own load refuses the table for: a NUL in a key, a short line, a key given twice.
            foreach (var (line, key, problem) in StringTableFile.EntryProblems(fileText))
            {
                problems.Add(new LintIssue(sheet.Name, $"line {line}", key.Replace("\0", "\\0", StringComparison.Ordinal), problem));
            }
            if (table.Count == 0)
            {
                problems.Add(new LintIssue(sheet.Name, "file", Path.GetFileName(file), "the string table has no entries"));
            }

            texts[sheet.Name] = table;
        }
        var soundFolder = textFolder == null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(textFolder).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", "audio");
        var soundFiles = soundFolder != null && Directory.Exists(soundFolder)
            ? Directory.GetFiles(soundFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal).Select(f => (Path.GetFileName(f), File.ReadAllText(f))).ToList()
            : new List<(string, string)>();
        var artFolder = soundFolder == null ? null : Path.Combine(Path.GetDirectoryName(soundFolder) ?? ".", "art");
        var artFiles = artFolder != null && Directory.Exists(artFolder)
            ? Directory.GetFiles(artFolder, "*.json").OrderBy(f => f, StringComparer.Ordinal).Select(f => (Path.GetFileName(f), File.ReadAllText(f))).ToList()
            : new List<(string, string)>();
        return new ContentSet(sheets, texts, problems, soundFiles, artFiles);
    }
}
