using System.Diagnostics;
using System.Globalization;

namespace tovask.Bench;

/// <summary>
/// The "start" benchmark: a cold start of the game in a window against a cold start of the reference frame
/// (<see cref="ReferenceFrame"/>, a process that opens the bare Raylib window and draws one frame), in turns, in the
/// same run. Per round it times, from the launch of the process: the reference's first frame; the game's first window
/// frame (its log's "First frame shown"); and the title ready on a data folder whose intro was played (the title's
/// "InitCompleted:True"); and reads each process's resident memory at those moments. It prints the rounds and the
/// medians as ratios to the reference's first frame and memory. Options: --rounds N (default 5). Needs a display.
/// </summary>
public static class StartBenchmark
{
    /// <summary>The argument that makes the benchmark program the reference's process.</summary>
    public const string ReferenceChildArgument = "--start-reference-child";

    private const string ReadyLine = "reference: first frame shown";

    public static int Run(string[] args)
    {
        var rounds = BenchTiming.Option(args, "--rounds", 5);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("start: needs a display (run under xvfb-run).");
            return 1;
        }

        var game = FindGame();
        if (game == null)
        {
            Console.Error.WriteLine("start: the game's build (src/Tovask/bin/.../Tovask.dll) was not found; build the solution first.");
            return 1;
        }

        var folder = Path.Combine(Path.GetTempPath(), "tovask-bench-start-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            // The first start of a folder plays the intro; one skipped start first, so every timed start goes to the title.
            var script = Path.Combine(folder, "skip-intro.script");
            File.WriteAllText(script, "waitfor SkipButton 3600\nclick SkipButton\nwait 30\nquit\n");
            var data = Path.Combine(folder, "data");
            using (var skip = Start("dotnet", [game, "--headless", "--data-dir", data, "--script", script]))
            {
                while (skip.Lines.Take() != null)
                {
                }
            }

            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine("start: " + rounds + " rounds, the reference and the game in turns; seconds from launch, resident MB");
            Console.WriteLine("  round   reference frame (MB)   game first frame (MB)   title ready (MB)");
            var rows = new List<(double Ref, double RefMb, double First, double FirstMb, double Title, double TitleMb)>();
            for (var round = 1; round <= rounds; round++)
            {
                var reference = TimeTo(() => Start("dotnet", [typeof(StartBenchmark).Assembly.Location, ReferenceChildArgument]), [ReadyLine]);
                var start = TimeTo(() => Start("dotnet", [game, "--data-dir", data]), ["[Engine] First frame shown", "InitCompleted:True"]);
                if (reference == null || start == null)
                {
                    return 1;
                }

                var row = (reference[0].Seconds, reference[0].Mb, start[0].Seconds, start[0].Mb, start[1].Seconds, start[1].Mb);
                rows.Add(row);
                Console.WriteLine(string.Format(inv, "  {0,5}   {1,9:0.000} ({2,4:0})   {3,14:0.000} ({4,4:0})   {5,9:0.000} ({6,4:0})",
                    round, row.Item1, row.Item2, row.Item3, row.Item4, row.Item5, row.Item6));
            }

            static double Median(IEnumerable<double> values)
            {
                var sorted = values.OrderBy(v => v).ToArray();
                return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
            }

            double refFrame = Median(rows.Select(r => r.Ref)), refMb = Median(rows.Select(r => r.RefMb));
            double first = Median(rows.Select(r => r.First)), title = Median(rows.Select(r => r.Title));
            Console.WriteLine(string.Format(inv, "  median  {0,9:0.000} ({1,4:0})   {2,14:0.000} ({3,4:0})   {4,9:0.000} ({5,4:0})",
                refFrame, refMb, first, Median(rows.Select(r => r.FirstMb)), title, Median(rows.Select(r => r.TitleMb))));
            Console.WriteLine(string.Format(inv, "  ratios to the reference's first frame: game first frame {0:0.00}x, title ready {1:0.00}x; memory at the title {2:0.00}x the reference's",
                first / refFrame, title / refFrame, Median(rows.Select(r => r.TitleMb)) / refMb));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The reference's process: opens the reference window, draws one frame, says so, and waits for its input
    /// to close (so its memory can be read at that moment).</summary>
    public static int RunReferenceChild()
    {
        using var reference = new ReferenceFrame();
        reference.Draw();
        Console.WriteLine(ReadyLine);
        Console.In.ReadToEnd();
        return 0;
    }

    /// <summary>A started process whose output and error lines (the game logs warnings to its error stream) arrive in
    /// one queue, in the order they were read; a null line marks the end of both.</summary>
    private sealed class Child : IDisposable
    {
        private int _open = 2;

        public Child(string file, string[] arguments)
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in arguments)
            {
                psi.ArgumentList.Add(argument);
            }

            Process = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
            Process.OutputDataReceived += (_, e) => Add(e.Data);
            Process.ErrorDataReceived += (_, e) => Add(e.Data);
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public System.Collections.Concurrent.BlockingCollection<string?> Lines { get; } = new();

        private void Add(string? line)
        {
            if (line != null)
            {
                Lines.Add(line);
            }
            else if (Interlocked.Decrement(ref _open) == 0)
            {
                Lines.Add(null);
            }
        }

        /// <summary>Ends the process as a player's quit would: its input closed (the reference ends then), else a polite
        /// kill, which the game ends on like a closed window (its saves and its record of the start written); killed
        /// outright only when it is still there after ten seconds.</summary>
        public void Dispose()
        {
            Process.StandardInput.Close();
            if (!Process.WaitForExit(500))
            {
                using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", Process.Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                {
                    term?.WaitForExit();
                }

                if (!Process.WaitForExit(10_000))
                {
                    Process.Kill(entireProcessTree: true);
                    Process.WaitForExit();
                }
            }

            Process.Dispose();
        }
    }

    private static Child Start(string file, string[] arguments) => new(file, arguments);

    /// <summary>Launches a process and reads its lines until each of <paramref name="marks"/> has appeared in turn: the
    /// seconds from the launch to each, with the process's resident memory then; the process is ended after the last.
    /// Null when it ended first or took over two minutes.</summary>
    private static List<(double Seconds, double Mb)>? TimeTo(Func<Child> launch, string[] marks)
    {
        var clock = Stopwatch.StartNew();
        using var child = launch();
        var result = new List<(double, double)>();
        var next = 0;
        while (next < marks.Length && child.Lines.TryTake(out var line, TimeSpan.FromMinutes(2)) && line != null)
        {
            if (line.Contains(marks[next], StringComparison.Ordinal))
            {
                result.Add((clock.Elapsed.TotalSeconds, BenchTiming.ResidentMb(child.Process.Id)));
                next++;
            }
        }

        if (next < marks.Length)
        {
            Console.Error.WriteLine("start: no \"" + marks[next] + "\" from the process");
            return null;
        }

        return result;
    }

    /// <summary>The game's build beside this one: src/Tovask/bin/CONFIGURATION/FRAMEWORK/Tovask.dll of the repository.</summary>
    private static string? FindGame()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent?.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovask.sln")) && configuration != null)
            {
                var game = Path.Combine(dir.FullName, "src", "Tovask", "bin", configuration, framework, "Tovask.dll");
                return File.Exists(game) ? game : null;
            }
        }

        return null;
    }
}
