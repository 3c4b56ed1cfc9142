/*
 * Runs one of three jobs chosen by the command line: cataloguing an asset folder, building art, or
 * linting and packing sheets. Main hands the first two to WriteCatalog and BuildArt by looking at
 * the first argument; any other command line goes through an option loop and is validated as a
 * whole before a file is touched. The sheet job then has a fixed order: read, lint, put the build
 * settings in use, write. That order matters because SheetPacker takes its cipher key from
 * BuildSettings.Current. Results go to standard output and problems to standard error.
 */
using tovask.ContentLint;
using tovask.Engine.Theme.Art;

namespace tovask.Tools.TablePacker;

/// <summary>
/// Checks the editable sheets with the content rules and packs them into table files. Usage:
/// TablePacker --sheets DIR [--texts DIR] (--lint | --settings FILE (--out ASSET_DIR | --downloaded DATA_DIR [--cache-key KEY])...)
/// TablePacker --art ART_DIR ASSET_DIR builds the art descriptions of ART_DIR into ASSET_DIR (<see cref="ArtPacker"/>).
/// The string tables default to the "localization" folder beside the sheet folder. A pack runs the content rules
/// first and writes nothing when they find a problem; --lint only checks.
/// Exit code 0 on success, 1 on a bad sheet, a content problem or a bad setting, 2 on bad arguments.
/// </summary>
public static class Program
{
    private const string UsageLine =
        "usage: TablePacker --sheets DIR [--texts DIR] (--lint | --settings FILE (--out ASSET_DIR | --downloaded DATA_DIR [--cache-key KEY])...)"
        + " | --art ART_DIR ASSET_DIR | --catalog ASSET_DIR";

    public static int Main(string[] args)
    {
        // This mode is recognised in first position only; later on the command line the word
        // reaches the option loop and is refused as unknown.
        if (args.Length > 0 && args[0] == "--catalog")
        {
            return args.Length == 2 ? WriteCatalog(args[1]) : Usage("--catalog takes one asset folder.");
        }

        if (args.Length > 0 && args[0] == "--art")
        {
            return args.Length == 3 ? BuildArt(args[1], args[2]) : Usage("--art takes the art folder and one asset folder.");
        }

        string? sheets = null;
        string? texts = null;
        string? settings = null;
        bool lintOnly = false;
        // Both folder options may be repeated, and their folders are written in the order given;
        // for the single-value options the last occurrence wins.
        var outFolders = new List<string>();
        var downloadFolders = new List<string>();
        string? cacheKey = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last word. The "when value != null" guards then fail, so
            // a trailing "--sheets" falls through to the default case and is reported as
            // incomplete.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--sheets" when value != null:
                    sheets = value;
                    // Steps over the value just consumed, so the loop does not read it as an
                    // option of its own.
                    i++;
                    break;
                case "--texts" when value != null:
                    texts = value;
                    i++;
                    break;
                case "--settings" when value != null:
                    settings = value;
                    i++;
                    break;
                case "--out" when value != null:
                    outFolders.Add(value);
                    i++;
                    break;
                case "--downloaded" when value != null:
                    downloadFolders.Add(value);
                    i++;
                    break;
                case "--cache-key" when value != null:
                    // One key serves all the --downloaded folders; when it stays null, SheetPacker
                    // falls back to its DefaultCacheContextKey.
                    cacheKey = value;
                    i++;
                    break;
                case "--lint":
                    lintOnly = true;
                    break;
                default:
                    return Usage("Unknown or incomplete argument \"" + args[i] + "\".");
            }
        }

        if (sheets == null)
        {
            return Usage("--sheets is required.");
        }

        if (lintOnly && (settings != null || outFolders.Count > 0 || downloadFolders.Count > 0))
        {
            return Usage("--lint only checks: it takes no --settings, --out or --downloaded.");
        }

        // Past this check a packing run has a settings file and at least one target folder, which
        // is what lets the code below use settings without a null test.
        if (!lintOnly && (settings == null || (outFolders.Count == 0 && downloadFolders.Count == 0)))
        {
            return Usage("--settings and at least one --out or --downloaded are required (or --lint).");
        }

        try
        {
            // Throws for a missing folder, a byte-order mark or invalid UTF-8; the catch below
            // turns each into exit code 1.
            SortedDictionary<string, string> sheetTexts = SheetPacker.ReadSheets(sheets);
            // With sheets "data/tables/" the default is "data/localization" as a full path. The
            // trailing separator has to be trimmed first, or GetDirectoryName would return the
            // sheet folder itself instead of its parent.
            texts ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(sheets).TrimEnd(Path.DirectorySeparatorChar)) ?? ".", "localization");
            // Lints the same texts that are packed below, so a file edited in between cannot slip
            // past the rules. The folder passed here also locates the "audio" and "art" folders
            // beside it; if it does not exist, the text pass is left out.
            List<LintIssue> issues = ContentLinter.Run(ContentSet.FromSheetTexts(sheetTexts, texts));
            foreach (LintIssue issue in issues)
            {
                Console.Error.WriteLine("TablePacker: " + issue);
            }

            // A single issue stops the packing for all target folders, after the whole list has
            // been printed.
            if (issues.Count > 0)
            {
                Console.Error.WriteLine("TablePacker: " + issues.Count + " content problem(s) in " + sheets + "; nothing was packed.");
                return 1;
            }

            if (lintOnly)
            {
                Console.WriteLine("TablePacker: " + sheetTexts.Count + " sheets in " + sheets + " pass the content rules.");
                return 0;
            }

            // Must come before the writes: SheetPacker.Encode derives the key from the settings in
            // use at that moment.
            BuildSettings.Use(BuildSettings.Load(settings!));
            foreach (string folder in outFolders)
            {
                Report("built-in", folder, sheetTexts.Count, SheetPacker.WriteBuiltIn(sheetTexts, folder));
            }

            foreach (string folder in downloadFolders)
            {
                Report("downloaded", folder, sheetTexts.Count, SheetPacker.WriteDownloaded(sheetTexts, folder, cacheKey));
            }

            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // InvalidDataException and UnauthorizedAccessException do not derive from IOException,
            // so the filter has to name them separately.
            Console.Error.WriteLine("TablePacker: " + ex.Message);
            return 1;
        }
    }

    /// <summary>Writes the catalog of every file in the asset folder; an unchanged catalog is left untouched.</summary>
    private static int WriteCatalog(string folder)
    {
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine("TablePacker: the asset folder " + folder + " does not exist.");
            return 1;
        }

        try
        {
            // Filled by the Build call with the names it leaves out; they give warnings and do not
            // change the exit code.
            var skipped = new List<string>();
            var catalog = ContentCatalog.Build(folder, skipped);
            foreach (var name in skipped)
            {
                Console.Error.WriteLine("TablePacker: warning: \"" + name + "\" has the key of an earlier asset and is left out of the catalog.");
            }

            var path = Path.Combine(folder, ContentCatalog.FileName);
            var written = catalog.Write(path);
            Console.WriteLine("TablePacker: catalog of " + catalog.entries.Count + " keys -> " + path + (written ? " (written)" : " (unchanged)"));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("TablePacker: " + ex.Message);
            return 1;
        }
    }

    private static int BuildArt(string artFolder, string assetFolder)
    {
        // Only the source folder has to exist; ArtPacker creates the output folder, and with it a
        // missing asset folder.
        if (!Directory.Exists(artFolder))
        {
            Console.Error.WriteLine("TablePacker: the art folder " + artFolder + " does not exist.");
            return 1;
        }

        try
        {
            // For broken descriptions the packer writes one line each to the error stream and then
            // throws, so the catch below adds the closing summary line.
            var result = ArtPacker.Build(artFolder, assetFolder, Console.Error);
            Console.WriteLine("TablePacker: art of " + artFolder + " -> " + Path.Combine(assetFolder, BuiltArt.KeyPrefix) + " (" + result.Written
                + " written, " + result.Unchanged + " unchanged, " + result.Removed + " removed)");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("TablePacker: " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// The written count can exceed the sheet count, because a downloaded set also counts its
    /// manifest: 20 sheets packed into an empty folder report 21 written.
    /// </summary>
    private static void Report(string kind, string folder, int sheets, PackResult result) =>
        Console.WriteLine("TablePacker: " + sheets + " sheets -> " + kind + " set in " + folder + " (" + result.Written + " written, "
            + result.Unchanged + " unchanged, " + result.Removed + " removed)");

    /// <summary>
    /// Returns the exit code for bad arguments, so a caller can print the problem and leave in one
    /// return statement.
    /// </summary>
    private static int Usage(string problem)
    {
        Console.Error.WriteLine("TablePacker: " + problem);
        Console.Error.WriteLine(UsageLine);
        return 2;
    }
}
