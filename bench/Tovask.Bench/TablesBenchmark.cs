using System.Globalization;
using System.Text;
using tovask.Engine;
using tovask.Engine.Assets;

namespace tovask.Bench;

/// <summary>
/// The "tables" benchmark: the time of a full synchronous load of every registered table from the packed built-in
/// copies in the output folder, printed next to the floor for the same files (reading the text, Base64-decoding and
/// deciphering only, no splitting or row building; the cipher key derived once for all of them) and their ratio: the
/// first call of each (the JIT compiling it) and the median once the JIT is done, the two run in turns. Options: --iterations N (measured
/// runs, default 25), --warmup N (at least this many unmeasured runs, default 3; the warm-up goes on until the JIT is
/// done). Runs on the calling thread.
/// </summary>
public static class TablesBenchmark
{
    public static int Run(string[] args)
    {
        int iterations = BenchTiming.Option(args, "--iterations", 25);
        int warmup = BenchTiming.Option(args, "--warmup", 3);

        Log.ConsoleEnabled = false;
        string dataFolder = Path.Combine(Path.GetTempPath(), "tovask-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dataFolder);
        Application.SetPersistentDataPath(dataFolder); // an empty data folder: no downloaded copies, built-in copies only
        AssetRegistry.Initialize();
        List<string> sheets = TableBootstrap.SheetNames.ToList();
        List<string> missing = sheets.Where(s => !AssetRegistry.HasText(TableUtil.BuiltInFolder + s)).ToList();
        if (missing.Count > 0)
        {
            Console.Error.WriteLine("tables: built-in sheets missing from " + Application.BuiltInAssetPath + ": " + string.Join(", ", missing));
            return 1;
        }

        long bytes = sheets.Sum(s => (long)Encoding.ASCII.GetByteCount(AssetRegistry.LoadText(TableUtil.BuiltInFolder + s)!));
        var (load, floor) = BenchTiming.Compare(warmup, iterations, () => TableBootstrap.LoadAll(true), () => Floor(sheets));

        var inv = CultureInfo.InvariantCulture;
        // The sound table and the ranking seasons are packed too but read on their own (by the sound player and the
        // local server), not by the table load measured here.
        string[] apart = [SoundTable.SheetName, RankingServer.SeasonSheet];
        Console.WriteLine(string.Format(inv, "tables: the table load's {0} sheets (of the {1} packed: {2} are read on their own), {3:0.0} KiB packed; first call, then the median of {4} runs once the JIT is done ({5} warm-up runs), the load and the floor in turns",
            sheets.Count, sheets.Count + apart.Count(s => AssetRegistry.HasText(TableUtil.BuiltInFolder + s)), string.Join(" and ", apart), bytes / 1024.0, iterations, load.WarmupRuns));
        Console.WriteLine(string.Format(inv, "                   first          steady"));
        Console.WriteLine(string.Format(inv, "  full load   {0,9:0.000} ms   {1,9:0.000} ms", load.First, load.Steady));
        Console.WriteLine(string.Format(inv, "  floor       {0,9:0.000} ms   {1,9:0.000} ms   read + Base64 + decipher, the key derived once", floor.First, floor.Steady));
        Console.WriteLine(string.Format(inv, "  ratio       {0,9:0.00} x    {1,9:0.00} x", floor.First > 0 ? load.First / floor.First : double.NaN,
            floor.Steady > 0 ? load.Steady / floor.Steady : double.NaN));
        TableBootstrap.Clear();
        try
        {
            Directory.Delete(dataFolder, true);
        }
        catch (IOException)
        {
            // A scratch folder left behind in the temp directory does no harm to the figures.
        }

        return 0;
    }

    /// <summary>The part of a load no table format can avoid: get the file text, decode it and decipher it, with the
    /// cipher's key derived once for the whole load (a load needs it once, however many sheets it reads).</summary>
    private static void Floor(List<string> sheets)
    {
        using var cipher = global::Aes.NewRijndaelManaged();
        foreach (string sheet in sheets)
        {
            string text = AssetRegistry.LoadText(TableUtil.BuiltInFolder + sheet)!;
            byte[] cipherText = Convert.FromBase64String(text);
            using var decryptor = cipher.CreateDecryptor();
            if (decryptor.TransformFinalBlock(cipherText, 0, cipherText.Length).Length == 0)
            {
                throw new InvalidDataException("tables: " + sheet + " deciphered to nothing");
            }
        }
    }
}
