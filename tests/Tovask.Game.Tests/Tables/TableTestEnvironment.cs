using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Tools.TablePacker;

namespace tovask.Tests.Game.Tables;

/// <summary>
/// Puts the engine and the table registry in a known state for a table test: a fresh data folder (so no
/// downloaded copy exists unless a test writes one) and the built-in assets of the test output (the real packer
/// output of the shipped sheets). Optionally replaces built-in sheets by in-memory ones.
/// </summary>
internal sealed class TableTestEnvironment : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;

    public TableTestEnvironment()
    {
        EngineTestReset.ResetAll();
        TableBootstrap.Clear();
        FirebaseClientTableUpdater.ResetForTests();
        DataFolder = Path.Combine(Path.GetTempPath(), "tovask-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.SetPersistentDataPath(DataFolder);
        AssetRegistry.Initialize(Path.Combine(AppContext.BaseDirectory, "assets"));
        _capture = Engine.Log.Capture(e => _log.Add(e));
    }

    public string DataFolder { get; }

    public IReadOnlyList<LogEntry> Entries => _log;

    public IEnumerable<string> Texts(LogLevel level) => _log.Where(e => e.Level == level).Select(e => e.Text);

    /// <summary>The shipped sheets as the packer reads them.</summary>
    public static SortedDictionary<string, string> ShippedSheets() => SheetPacker.ReadSheets(ShippedSheetFolder());

    public static string ShippedSheetFolder() => Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), "data", "tables");

    /// <summary>
    /// Writes <paramref name="fileText"/> as the downloaded copy of <paramref name="sheet"/> and its size and digest into
    /// the downloaded manifest, as a download whose manifest and file agree (a set must have been written first).
    /// </summary>
    public static void WriteDownloadedFile(string sheet, string fileText)
    {
        string path = ClientTableStorage.GetTableFilePath(sheet);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(fileText);
        File.WriteAllBytes(path, bytes);
        var manifest = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(FirebaseClientTableUpdater.ManifestPath));
        var entry = manifest["files"]!.First(t => (string?)t["fileName"] == sheet + ".txt");
        entry["byteSize"] = bytes.Length;
        entry["md5"] = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
        File.WriteAllText(FirebaseClientTableUpdater.ManifestPath, manifest.ToString());
    }

    /// <summary>Replaces (or adds) a built-in sheet by the packed form of <paramref name="sheetText"/>.</summary>
    public static void UseBuiltIn(string sheet, string sheetText) => AssetRegistry.AddInMemory(TableUtil.BuiltInFolder + sheet, SheetPacker.Encode(sheetText));

    /// <summary>Replaces (or adds) a built-in sheet by raw table-file text.</summary>
    public static void UseBuiltInRaw(string sheet, string fileText) => AssetRegistry.AddInMemory(TableUtil.BuiltInFolder + sheet, fileText);

    public void Dispose()
    {
        _capture.Dispose();
        TableBootstrap.Clear();
        LocalizationManager.SetStringTables(null);
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
