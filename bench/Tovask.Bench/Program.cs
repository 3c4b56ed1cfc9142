namespace tovask.Bench;

/// <summary>
/// Benchmarks of the game's hot paths. The first argument names the benchmark; the rest go to it.
/// Usage: dotnet run -c Release --project bench/Tovask.Bench -- &lt;benchmark&gt; [options]
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, (string Description, Func<string[], int> Run)> Benchmarks = new(StringComparer.Ordinal)
    {
        ["tables"] = ("load all master-data tables from the built-in copies, against the read+decode+decipher floor", TablesBenchmark.Run),
        ["battle-sim"] = ("play seeded chapter runs headless with auto battle: win rate per stage, average turns, turns per second", BattleSimBenchmark.Run),
        ["frames"] = ("play the gallery and a battle headless and uncapped in a window: update and draw median and p99, bytes and GCs per frame, beside a bare Raylib reference frame", FramesBenchmark.Run),
        ["run-save"] = ("write and read a mid-chapter battle-run document, against a plain serialize/parse of the same JSON", RunSaveBenchmark.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var benchmark))
        {
            Console.Error.WriteLine(args.Length == 0 ? "Name a benchmark." : "Unknown benchmark \"" + args[0] + "\".");
            Console.Error.WriteLine("usage: Tovask.Bench <benchmark> [options]");
            foreach (var (name, (description, _)) in Benchmarks)
            {
                Console.Error.WriteLine("  " + name.PadRight(12) + description);
            }

            return 2;
        }

        return benchmark.Run(args[1..]);
    }
}
