using System.Diagnostics;
using System.Globalization;

namespace tovask.Bench;

/// <summary>
/// The "start" benchmark: a cold start of the game in a window against a cold start of the reference frame
/// (<see cref="ReferenceFrame"/>, a process that opens the bare Raylib window and draws one frame), in turns, in the
/// same run. Per round it times, from the launch of the process: the reference's first frame; the game's first window
/// frame (its log's "First frame shown"); and the title ready on a data folder whose intro was played (the title's
/// "InitCompleted:True"); and reads each process's resident memory at those moments (each row ends with the machine's load average). Then, with xdotool on the display,
/// it times the title's touch to the first battle shown, as a player plays it: the game without a script, on the real
/// clock, touched by a pointer click in its window once the title is ready. Once for a first start (a fresh copy of the
/// folder whose intro was played: a guest's first touch opens the first chapter's battle) and once more on the same
/// folder for a returning player (the touch goes back into the run the first start opened). The span is read from the
/// game's own log: from the frame that took the touch (the sign-in chain's first line, the title's controls hidden:
/// the touch came at most one frame before) to "Scene Loading unloaded successfully." (the loading scene is gone, the
/// battle is under the switch's last uncover, its opening plays). It prints the rounds and the medians as ratios to the
/// reference's first frame and memory, and the touch spans as median (lowest to highest). Options: --rounds N (default
/// 5). Needs a display.
/// </summary>
public static class StartBenchmark
{
    /// <summary>The argument that makes the benchmark program the reference's process.</summary>
    public const string ReferenceChildArgument = "--start-reference-child";

    private const string ReadyLine = "reference: first frame shown";

    /// <summary>The title's line when its loading steps are done (and, again, when a touch hid its controls).</summary>
    private const string TitleReadyLine = "InitCompleted:True";

    /// <summary>The log's note for a line written again at once, in place of it: it comes with the next other line (the
    /// sign-in's first, in the touch's own frame).</summary>
    private const string RepeatedLine = "[Log] The previous line was repeated";

    /// <summary>The line of the first battle shown: the loading scene is gone, the battle is on the screen.</summary>
    private const string BattleShownLine = "Scene Loading unloaded successfully.";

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
            var touch = CanTouch();
            if (!touch)
            {
                Console.Error.WriteLine("start: xdotool was not found; the title's touch to the first battle is not timed.");
            }

            Console.WriteLine("start: " + rounds + " rounds, the reference and the game in turns; seconds from launch, resident MB" +
                              (touch ? "; then seconds from the title's touch to the first battle shown" : string.Empty));
            Console.WriteLine("  round   reference frame (MB)   game first frame (MB)   title ready (MB)" + (touch ? "   first touch   return touch" : string.Empty) + "   load");
            var rows = new List<(double Ref, double RefMb, double First, double FirstMb, double Title, double TitleMb)>();
            var firstTouches = new List<double>();
            var returnTouches = new List<double>();
            for (var round = 1; round <= rounds; round++)
            {
                var reference = TimeTo(() => Start("dotnet", [typeof(StartBenchmark).Assembly.Location, ReferenceChildArgument]), [ReadyLine]);
                var start = TimeTo(() => Start("dotnet", [game, "--data-dir", data]), ["[Engine] First frame shown", TitleReadyLine]);
                if (reference == null || start == null)
                {
                    return 1;
                }

                var row = (reference[0].Seconds, reference[0].Mb, start[0].Seconds, start[0].Mb, start[1].Seconds, start[1].Mb);
                rows.Add(row);
                var line = string.Format(inv, "  {0,5}   {1,9:0.000} ({2,4:0})   {3,14:0.000} ({4,4:0})   {5,9:0.000} ({6,4:0})",
                    round, row.Item1, row.Item2, row.Item3, row.Item4, row.Item5, row.Item6);
                if (touch)
                {
                    // Each round's first start on a fresh copy of the folder whose intro was played; the returning start
                    // on what that first start left.
                    var played = Path.Combine(folder, "played-" + round.ToString(inv));
                    CopyFolder(data, played);
                    var firstStart = TouchToBattle(game, played);
                    var again = firstStart == null ? null : TouchToBattle(game, played);
                    Directory.Delete(played, true);
                    if (firstStart == null || again == null)
                    {
                        return 1;
                    }

                    firstTouches.Add(firstStart.Value);
                    returnTouches.Add(again.Value);
                    line += string.Format(inv, "   {0,11:0.000}   {1,12:0.000}", firstStart.Value, again.Value);
                }

                Console.WriteLine(line + "   " + LoadAverage());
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
            if (touch)
            {
                Console.WriteLine(string.Format(inv, "  title's touch to the first battle shown: first start {0:0.000} ({1:0.000}-{2:0.000}) s, {3:0.00}x the reference's first frame; " +
                    "returning start {4:0.000} ({5:0.000}-{6:0.000}) s, {7:0.00}x",
                    Median(firstTouches), firstTouches.Min(), firstTouches.Max(), Median(firstTouches) / refFrame,
                    Median(returnTouches), returnTouches.Min(), returnTouches.Max(), Median(returnTouches) / refFrame));
            }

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

    /// <summary>
    /// Starts the game on <paramref name="data"/> without a script (the real clock, as a player's start), waits for the
    /// title to be ready and touches it at once with a pointer click in the middle of its window, as a player would; the
    /// seconds from the game's reaction to the touch (the title's controls hidden, logged again as "InitCompleted:True",
    /// or the log's note of that line repeated) to the first battle shown, both read from the game's log times. Clicks again when a touch brought no reaction within a
    /// second (the touch area not up yet). Null when the window, the title or the battle did not come.
    /// </summary>
    private static double? TouchToBattle(string game, string data)
    {
        using var child = Start("dotnet", [game, "--data-dir", data]);
        if (!WaitFor(child, [TitleReadyLine], TimeSpan.FromMinutes(2), out _))
        {
            Console.Error.WriteLine("start: the title did not get ready");
            return null;
        }

        var window = Xdotool("search", "--sync", "--pid", child.Process.Id.ToString(CultureInfo.InvariantCulture)).FirstOrDefault();
        var geometry = window == null ? [] : Xdotool("getwindowgeometry", "--shell", window);
        int Size(string key) => int.Parse(geometry.First(g => g.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        if (window == null || !geometry.Any(g => g.StartsWith("WIDTH=", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine("start: the game's window was not found");
            return null;
        }

        var x = (Size("WIDTH") / 2).ToString(CultureInfo.InvariantCulture);
        var y = (Size("HEIGHT") / 2).ToString(CultureInfo.InvariantCulture);
        string? touched = null;
        for (var attempt = 0; attempt < 10 && touched == null; attempt++)
        {
            Xdotool("mousemove", "--window", window, x, y, "click", "1");
            WaitFor(child, [TitleReadyLine, RepeatedLine], TimeSpan.FromSeconds(1), out touched);
        }

        if (touched == null)
        {
            Console.Error.WriteLine("start: the title took no touch");
            return null;
        }

        if (!WaitFor(child, [BattleShownLine], TimeSpan.FromMinutes(2), out var shown))
        {
            Console.Error.WriteLine("start: no \"" + BattleShownLine + "\" after the touch");
            return null;
        }

        return (LogTime(shown!) - LogTime(touched)).TotalSeconds;
    }

    /// <summary>Reads the child's lines until one holds one of <paramref name="marks"/> (given in <paramref name="line"/>);
    /// false when the time ran out or the process ended first.</summary>
    private static bool WaitFor(Child child, string[] marks, TimeSpan limit, out string? line)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit && child.Lines.TryTake(out line, limit - clock.Elapsed))
        {
            if (line == null)
            {
                return false;
            }

            foreach (var mark in marks)
            {
                if (line.Contains(mark, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        line = null;
        return false;
    }

    /// <summary>The time a game log line was written: its leading "yyyy-MM-dd HH:mm:ss.fff" (UTC).</summary>
    private static DateTime LogTime(string line) =>
        DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>The machine's load average over the last minute (/proc/loadavg), or "?".</summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }

    private static bool CanTouch() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")));

    /// <summary>Runs xdotool with <paramref name="arguments"/>; its output lines.</summary>
    private static List<string> Xdotool(params string[] arguments)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            psi.ArgumentList.Add(argument);
        }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start xdotool");
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        process.WaitForExit();
        return lines;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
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
