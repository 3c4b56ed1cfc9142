namespace tovask.Tools.TablePacker;

/// <summary>
/// Packs the editable sheets into table files. Usage:
/// TablePacker --sheets DIR --settings FILE (--out ASSET_DIR | --downloaded DATA_DIR)...
/// Exit code 0 on success, 1 on a bad sheet or setting, 2 on bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? sheets = null;
        string? settings = null;
        var outFolders = new List<string>();
        var downloadFolders = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--sheets" when value != null:
                    sheets = value;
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
                default:
                    return Usage("Unknown or incomplete argument \"" + args[i] + "\".");
            }
        }

        if (sheets == null || settings == null || (outFolders.Count == 0 && downloadFolders.Count == 0))
        {
            return Usage("--sheets, --settings and at least one --out or --downloaded are required.");
        }

        try
        {
            BuildSettings.Use(BuildSettings.Load(settings));
            SortedDictionary<string, string> sheetTexts = SheetPacker.ReadSheets(sheets);
            foreach (string folder in outFolders)
            {
                Report("built-in", folder, sheetTexts.Count, SheetPacker.WriteBuiltIn(sheetTexts, folder));
            }

            foreach (string folder in downloadFolders)
            {
                Report("downloaded", folder, sheetTexts.Count, SheetPacker.WriteDownloaded(sheetTexts, folder));
            }

            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("TablePacker: " + ex.Message);
            return 1;
        }
    }

    private static void Report(string kind, string folder, int sheets, PackResult result) =>
        Console.WriteLine("TablePacker: " + sheets + " sheets -> " + kind + " set in " + folder + " (" + result.Written + " written, "
            + result.Unchanged + " unchanged, " + result.Removed + " removed)");

    private static int Usage(string problem)
    {
        Console.Error.WriteLine("TablePacker: " + problem);
        Console.Error.WriteLine("usage: TablePacker --sheets DIR --settings FILE (--out ASSET_DIR | --downloaded DATA_DIR)...");
        return 2;
    }
}
