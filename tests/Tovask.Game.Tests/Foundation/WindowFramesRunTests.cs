using System.Diagnostics;
using Xunit.Abstractions;
using System.Globalization;

namespace tovask.Tests.Game.Foundation;

/// <summary>
/// The frames benchmark's whole run in a window, scene after scene in one process as a player's session goes (what a
/// scene leaves running is still there in the next), on a virtual display of its own: no window scene allocates a byte,
/// on any thread, in any of its measured frames (a screen that stands still allocates nothing, and nothing the process
/// leaves running in the background does either; a list that grows the first time a longer frame needs it, or a timer
/// that wakes now and then, shows in some scene). The scenes are played in two such sessions side by side, every other
/// scene of the whole run's order each (twenty-odd scenes a process, long enough for what a long process leaves to
/// show), and thirty frames a scene after the shortest warm-ups and no references, so that it stays within the CI
/// run's budget beside the windowed flows (one session of 150 frames a scene took over seven minutes there); the
/// benchmark's whole default run, 300 frames a scene in one process, is the measurement of record.
/// </summary>
public sealed class WindowFramesRunTests(ITestOutputHelper log)
{
    private const int Frames = 30;
    private const int Sessions = 2;

    /// <summary>
    /// The scenes known to allocate now and then, with what is known of it (docs/PERFORMANCE.md, "Bytes in window
    /// frames"): still measured and their bytes written to the test's output, but not failing it, so that every other
    /// scene stays guarded at none. A scene leaves this list the day its frames read none.
    /// </summary>
    private static readonly Dictionary<string, string> OpenScenes = new(StringComparer.Ordinal);

#if DEBUG
    private static readonly bool IsDebugBuild = true;
#else
    private static readonly bool IsDebugBuild = false;
#endif

    private static string Bench => Path.Combine(AppContext.BaseDirectory, "Tovask.Bench.dll");

    [SkippableFact]
    public async Task A_whole_window_run_allocates_in_no_frame_of_any_scene()
    {
        if (IsDebugBuild)
        {
            throw SkipTest.Because("a frame's bytes are those of the Release build, as the benchmark measures them");
        }

        var scenes = await SceneNamesAsync();
        var sessions = Enumerable.Range(0, Sessions)
            .Select(s => PlayAsync(string.Join(",", scenes.Where((_, i) => i % Sessions == s))))
            .ToArray();
        var outputs = await Task.WhenAll(sessions);
        var text = string.Join("\n", outputs);

        var rows = text.Split('\n').Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(c => c.Length > 10 && c[0] == "window" && double.TryParse(c[2], NumberStyles.Float, CultureInfo.InvariantCulture, out _)).ToList();
        Assert.True(rows.Count == scenes.Count, "the run measured " + rows.Count + " of the " + scenes.Count + " window scenes:\n" + text);
        var allocating = rows.Where(c => int.Parse(c[9], CultureInfo.InvariantCulture) > 0).ToList();
        foreach (var c in allocating.Where(c => OpenScenes.ContainsKey(c[1])))
        {
            log.WriteLine("open: " + c[1] + " " + c[8] + " bytes a frame in " + c[9] + " of " + Frames + " frames (" + OpenScenes[c[1]] + ")");
        }

        var failing = allocating.Where(c => !OpenScenes.ContainsKey(c[1]))
            .Select(c => c[1] + " " + c[8] + " bytes a frame in " + c[9] + " of " + Frames + " frames").ToList();
        Assert.True(failing.Count == 0, string.Join("\n", failing) + "\n" + text);
    }

    // The benchmark's scenes in the whole run's order, from its answer to a scene it does not have ("--scene is 1 to N
    // or a name: 1 gallery, 2 battle, ...").
    private static async Task<List<string>> SceneNamesAsync()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "exec", Bench, "frames", "--scene", "9999", "--part", "bytes" })
        {
            psi.ArgumentList.Add(arg);
        }

        using var child = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var output = child.StandardOutput.ReadToEndAsync(timeout.Token);
        var errors = await child.StandardError.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        var match = System.Text.RegularExpressions.Regex.Match(errors, @"--scene is 1 to (\d+) or a name: (.*)\.");
        Assert.True(match.Success, "the benchmark did not list its scenes: " + errors + await output);
        var names = match.Groups[2].Value.Split(", ").Select(n => n[(n.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToList();
        Assert.Equal(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), names.Count);
        return names;
    }

    // One session: the scenes named in <paramref name="scenes"/>, in one process on a display of its own; its output.
    private static async Task<string> PlayAsync(string scenes)
    {
        using var display = await VirtualDisplay.StartAsync();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "exec", Bench, "frames", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--warmup", "1", "--part", "bytes", "--scene", scenes })
        {
            psi.ArgumentList.Add(arg);
        }

        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["LP_NUM_THREADS"] = "2";
        using var child = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(20));
        var errors = child.StandardError.ReadToEndAsync(timeout.Token);
        var output = await child.StandardOutput.ReadToEndAsync(timeout.Token);
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(child.ExitCode == 0, "the run of scenes " + scenes + " failed (" + child.ExitCode + "): " + await errors + output);
        return output;
    }

    /// <summary>An Xvfb server on a display number it picks itself, stopped on dispose.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process _server;

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public string Name { get; }

        public static async Task<VirtualDisplay> StartAsync()
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            {
                psi.ArgumentList.Add(arg);
            }

            Process server;
            try
            {
                server = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                throw SkipTest.Because("it plays in a virtual X display: Xvfb (the package xvfb) is not installed");
            }

            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var number = await server.StandardOutput.ReadLineAsync(timeout.Token);
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                server.Kill();
                server.Dispose();
                throw new InvalidOperationException("Xvfb did not start.");
            }

            return new VirtualDisplay(server, ":" + number);
        }

        public void Dispose()
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit();
            }

            _server.Dispose();
        }
    }
}
