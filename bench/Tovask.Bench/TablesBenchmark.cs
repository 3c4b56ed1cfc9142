using System.Globalization;
using System.Text;
using tovask.Engine;
using tovask.Engine.Assets;

namespace tovask.Bench;

/// <summary>
/// The "tables" benchmark: the median time of a full synchronous load of every registered table from the packed
/// built-in copies in the output folder, printed next to the floor for the same files (reading the text,
/// Base64-decoding and deciphering only, no splitting or row building) and their ratio. Options: --iterations N
/// (default 25), --warmup N (default 3). Runs on the calling thread.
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
        double load = BenchTiming.Median(warmup, iterations, () => TableBootstrap.LoadAll(true));
        double floor = BenchTiming.Median(warmup, iterations, () => Floor(sheets));

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "tables: {0} sheets, {1:0.0} KiB packed; {2} iterations after {3} warm-up", sheets.Count, bytes / 1024.0, iterations, warmup));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  full load (median)   {0,9:0.000} ms", load));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  floor (median)       {0,9:0.000} ms   read + Base64 + decipher", floor));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  ratio                {0,9:0.00} x", floor > 0 ? load / floor : double.NaN));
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

    /// <summary>The part of a load no table format can avoid: get the file text, decode it and decipher it.</summary>
    private static void Floor(List<string> sheets)
    {
        foreach (string sheet in sheets)
        {
            string text = AssetRegistry.LoadText(TableUtil.BuiltInFolder + sheet)!;
            byte[] cipher = Convert.FromBase64String(text);
            if (!global::Aes.Decrypt(cipher, global::Aes.Type.Simple, out byte[] plain) || plain.Length == 0)
            {
                throw new InvalidDataException("tables: " + sheet + " did not decipher");
            }
        }
    }
}
