using System.Globalization;

namespace tovask.Bench;

/// <summary>
/// Benchmarks of the game's hot paths. The first argument names the benchmark; the rest are its options, each a name
/// and a positive whole number (--scene of "frames" also a name). An unknown benchmark, an option it does not read or a bad value ends with a message
/// and exit code 2, as the game does with a bad command line.
/// Usage: dotnet run -c Release --project bench/Tovask.Bench -- &lt;benchmark&gt; [options]
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, (string Description, string[] Options, Func<string[], int> Run)> Benchmarks = new(StringComparer.Ordinal)
    {
        ["tables"] = ("load all master-data tables from the built-in copies, against the read+decode+decipher floor",
            ["--iterations", "--warmup"], TablesBenchmark.Run),
        ["battle-sim"] = ("play seeded chapter runs headless with auto battle: win rate per stage, average turns, turns per second (--state S: the growth state the runs start from, by default the one a player first plays the chapter in: fresh for chapter 1, after-1 for chapter 2, after-2 beyond)",
            ["--chapter", "--runs", "--seed", "--fast-forward", "--sub-steps", "--warmup", "--passes", "--per-run", "--state"], BattleSimBenchmark.Run),
        ["frames"] = ("play the gallery, a battle, the lobby and every screen headless and uncapped in a window: update and draw median and p99, bytes and GCs per frame, beside a bare Raylib reference frame (--scene N or a name: one; several separated by commas; --trace 1: each scene's median and slowest frames, what they drew and what the machine did meanwhile; --trace 2: every frame; --step MS, --step-low MS: the headless frames' step, even or uneven; --list-bytes 1: each frame that allocated; --list-bytes 2: also the threads that ran in it and the timers)",
            ["--frames", "--warmup", "--scene", "--part", "--trace", "--step", "--step-low", "--list-bytes"], FramesBenchmark.Run),
        ["start"] = ("start the game in a window (its first frame, then the title ready) against a process that opens the bare Raylib reference and draws one frame, in turns: seconds and resident memory; then, with xdotool, the title's touch to the first battle shown for a first and a returning start",
            ["--rounds"], StartBenchmark.Run),
        ["balance"] = ("play each chapter and the endless tower from named growth states under two policies: won, stopped and mean turns per row, checked against the balance targets with --check 1",
            ["--runs", "--seed", "--all", "--chapter", "--tower", "--check", "--trace", "--growth"], BalanceBenchmark.Run),
        ["run-save"] = ("write and read a mid-chapter battle-run document, against a plain serialize/parse of the same JSON",
            ["--iterations", "--warmup"], RunSaveBenchmark.Run),
    };

    /// <summary>Options that take a name as well as a number (the benchmark itself checks the name).</summary>
    private static readonly HashSet<string> NamedOptions = new(StringComparer.Ordinal) { "--scene", "--part", "--state" };

    public static int Main(string[] args)
    {
        if (args is [StartBenchmark.ReferenceChildArgument])
        {
            return StartBenchmark.RunReferenceChild();
        }

        // As the game does (the reference program above stays a bare Raylib program).
        tovask.Engine.Hosting.NativeHeap.MapLargeBlocks();

        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var benchmark))
        {
            Console.Error.WriteLine(args.Length == 0 ? "Name a benchmark." : "Unknown benchmark \"" + args[0] + "\".");
            Console.Error.WriteLine("usage: Tovask.Bench <benchmark> [options]");
            foreach (var (name, (description, options, _)) in Benchmarks)
            {
                Console.Error.WriteLine("  " + name.PadRight(12) + description);
                Console.Error.WriteLine("  " + string.Empty.PadRight(12) + "options: " + string.Join(" ", options.Select(o => o + " N")));
            }

            return 2;
        }

        var problem = CheckOptions(args[0], args[1..]);
        if (problem != null)
        {
            Console.Error.WriteLine("Tovask.Bench: " + problem);
            Console.Error.WriteLine("usage: Tovask.Bench " + args[0] + string.Concat(benchmark.Options.Select(o => " [" + o + " N]")));
            return 2;
        }

        return benchmark.Run(args[1..]);
    }

    /// <summary>Null when every one of <paramref name="options"/> is an option <paramref name="benchmark"/> reads, given
    /// once and followed by a positive whole number (or a name, for an option that takes one); else a plain description
    /// of the first problem.</summary>
    public static string? CheckOptions(string benchmark, IReadOnlyList<string> options)
    {
        var known = Benchmarks[benchmark].Options;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < options.Count; i += 2)
        {
            var name = options[i];
            if (!known.Contains(name, StringComparer.Ordinal))
            {
                return "Unknown option \"" + name + "\" for " + benchmark + ".";
            }

            if (!seen.Add(name))
            {
                return name + " is given twice.";
            }

            if (i + 1 >= options.Count)
            {
                return name + " needs a value: " + name + " N.";
            }

            var value = options[i + 1];
            if (NamedOptions.Contains(name) && IsName(value))
            {
                continue;
            }

            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            {
                return name + " needs a positive whole number, not \"" + value + "\".";
            }
        }

        return null;
    }

    /// <summary>A name as a named option takes it: lower-case letters, digits and dashes, beginning with a letter; or
    /// several such names and numbers separated by commas.</summary>
    private static bool IsName(string value) =>
        value.Split(',').All(part => part.Length > 0 && part.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-')) &&
        value.Split(',').Any(part => char.IsAsciiLetterLower(part[0]));
}
