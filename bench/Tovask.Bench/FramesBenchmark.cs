using System.Globalization;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI.Gallery;
using tovask.Engine.UI.Scripting;

namespace tovask.Bench;

/// <summary>
/// The "frames" benchmark: plays scenes for a fixed number of frames after a warm-up, headless and (when a display is
/// there) uncapped in a window, and prints per scene the median and 99th percentile of the update and the draw part of
/// a frame, the bytes allocated per frame (to the hundredth below 10), how many frames allocated at all, and the
/// garbage collections. In the window a reference frame is measured in
/// the same run right after each scene: a minimal Raylib loop drawing a 1080x1920 target with 400 sprites, 40 panels
/// and 30 lines of Korean text. Its own scenes: "gallery" (the widget gallery), "battle" (a chapter battle waiting for
/// the player's spin), "battle-auto" (the same battle played by auto battle), and "battle-screen" and
/// "battle-screen-auto", the same two battles shown on the battle screen (units, reels, unit panels and intents
/// drawn), and "lobby" (the lobby screen with its bars, signed in on the local back end, standing still); after them
/// every screen of <see cref="FrameScreens"/>, each opened as a player opens it and standing once its opening motion
/// ended. Options: --frames N (default <see cref="DefaultFrames"/>), --warmup N (default 300; the warm-up also lasts at
/// least <see cref="MinWarmupGameSeconds"/> of game time for the own scenes, <see cref="ScreenWarmupGameSeconds"/> for
/// a screen), --scene N or a name, or several separated by commas (those scenes alone, in that order), --part
/// headless|window|bytes (one part alone; "bytes": the window scenes without their references), --step MS (each headless
/// frame advances the clock by MS milliseconds rather than a sixtieth of a second, as a slow window's frames give the
/// game more time each), --step-low MS (with --step: each headless frame's step drawn from a seeded random between
/// the two, as a busy machine's uneven frames), --list-bytes 1 (each measured frame that allocated, with its game time,
/// its bytes on the main thread and on the others, the thread pool's work items, threads and timers, the collections and
/// the methods compiled off the main thread meanwhile, and its times of day; --list-bytes 2: also the other threads that
/// ran in it, see <see cref="FrameThreads"/>, and the active timers at each scene's first measured frame, see
/// <see cref="FrameTimers"/>: both read the runtime between frames, and what they call is compiled again in the
/// background in later frames). A scene whose frames allocated off the main thread has a second
/// line: those bytes and frames, and of them the bytes of the frames in which the thread pool started or let go threads
/// and of those in which the runtime compiled methods off the main thread (counted in the scene's bytes all the same). Without a display (DISPLAY unset) only the headless part runs.
/// Runs on the calling thread.
/// </summary>
public static partial class FramesBenchmark
{
    /// <summary>Measured frames per scene by default: the whole run (six scenes and every screen, headless and in the
    /// window with a reference after each) stays within a few minutes.</summary>
    public const int DefaultFrames = 300;

    private static readonly string[] OwnScenes = ["gallery", "battle", "battle-auto", "battle-screen", "battle-screen-auto", "lobby"];

    /// <summary>Every scene in the order --scene numbers them: the own scenes, then the screens.</summary>
    private static readonly string[] SceneNames = [.. OwnScenes, .. FrameScreens.All.Select(s => s.Name)];

    /// <summary>Game time a screen's warm-up lasts at the least, in seconds: every opening motion (a screen's slide, a
    /// popup's rise) has ended well before it.</summary>
    private const double ScreenWarmupGameSeconds = 2;

    /// <summary>Warm-up frames of a reference at the most: the bare loop needs only its window's first frames.</summary>
    private const int ReferenceWarmup = 60;

    /// <summary>
    /// Game time the warm-up lasts at the least, in seconds: the gallery's longest loop (the health bar's yoyo, 2.5 s
    /// each way) runs once through, so the ring gauge's fill steps and every other first-cycle cost are behind it. An
    /// uncapped window plays 300 frames in far less game time than the headless host's fixed steps.
    /// </summary>
    private const double MinWarmupGameSeconds = 5.5;

    /// <summary>Game time without a byte allocated that ends the gallery's warm-up, in seconds: its ring gauge's whole
    /// loop (3 s) and a little more.</summary>
    private const double GalleryQuietGameSeconds = 3.5;

    /// <summary>Game time a warm-up waiting for a quiet stretch lasts at the most, in seconds.</summary>
    private const double MaxWarmupGameSeconds = 90;

    /// <summary>The scene the screen variants load: the battle scene, whose interface start-up opens the battle screen.</summary>
    private const string BattleSceneName = "BenchBattle";

    // --trace 1: each scene's median and slowest frames traced (see FrameTrace); --trace 2: every frame.
    private static int _trace;

    // --step / --step-low: the headless frames' step in milliseconds (0: the host's own), and the low end of an uneven one.
    private static int _stepMs;
    private static int _stepLowMs;

    // --list-bytes 1: every measured frame that allocated is printed, with what the thread pool and the compiler did
    // meanwhile; --list-bytes 2: also the other threads that ran in it, and the active timers at each scene's start.
    private static int _listBytes;

    public static int Run(string[] args)
    {
        var frames = BenchTiming.Option(args, "--frames", DefaultFrames);
        var warmup = BenchTiming.Option(args, "--warmup", 300);
        var only = SceneOption(args);
        var part = PartOption(args);
        _trace = BenchTiming.Option(args, "--trace", 0);
        _stepMs = BenchTiming.Option(args, "--step", 0);
        _stepLowMs = BenchTiming.Option(args, "--step-low", 0);
        _listBytes = BenchTiming.Option(args, "--list-bytes", 0);
        if (_stepLowMs > 0 && (_stepMs == 0 || _stepLowMs > _stepMs))
        {
            Console.Error.WriteLine("frames: --step-low needs a --step at least as large.");
            return 2;
        }

        if (part == null)
        {
            Console.Error.WriteLine("frames: --part is " + string.Join(", ", Parts) + ".");
            return 2;
        }

        if (only == null)
        {
            Console.Error.WriteLine("frames: --scene is 1 to " + SceneNames.Length + " or a name: " + string.Join(", ", SceneNames.Select((n, i) => (i + 1).ToString(CultureInfo.InvariantCulture) + " " + n)) + ".");
            return 2;
        }

        // Scenes named alone (in the window only, when there is a display): their resident memory is their own, not what
        // the scenes before them in a whole run left.
        var scenes = only.Length > 0 ? only : SceneNames;
        Log.ConsoleEnabled = false;
        var display = RaylibHost.CheckDisplay();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frames: {0} measured frames after at least {1} warm-up frames and {2} s of game time per scene ({3} s per screen)",
            frames, warmup, MinWarmupGameSeconds, ScreenWarmupGameSeconds));
        Console.WriteLine(Header());

        // A scene that cannot be set up is reported and the run goes on with the next; the exit code says so at the end.
        var failed = 0;
        if ((only.Length == 0 || display != null) && part != "window" && part != "bytes")
        {
            foreach (var scene in scenes)
            {
                var row = Measure(scene, window: false, frames, warmup);
                if (row == null)
                {
                    failed++;
                    continue;
                }

                Console.WriteLine(row.Format("headless " + scene));
            }
        }

        if (display != null || part == "headless")
        {
            if (display != null)
            {
                Console.WriteLine("  (no window: " + display + ")");
            }

            return failed > 0 ? 1 : 0;
        }

        // Each window scene is followed by a reference of as many frames, so its ratio compares two stretches of the
        // same minutes of the machine's load.
        var ratios = new List<string>();
        foreach (var scene in scenes)
        {
            var row = Measure(scene, window: true, frames, warmup);
            if (row == null)
            {
                failed++;
                continue;
            }

            Console.WriteLine(row.Format("window " + scene));
            if (part == "bytes")
            {
                continue;
            }

            var reference = MeasureReference(frames, Math.Min(warmup, ReferenceWarmup));
            Console.WriteLine(reference.Format("  its reference"));
            ratios.Add(row.Ratios(scene, reference));
        }

        if (part == "bytes")
        {
            return failed > 0 ? 1 : 0;
        }

        Console.WriteLine("  window frame as ratios to the reference measured right after it (goal: median at most 1.00x, p99 at most 1.20x;");
        Console.WriteLine("  processor: the process's processor time per frame, every thread, against the reference's):");
        foreach (var line in ratios)
        {
            Console.WriteLine(line);
        }

        return failed > 0 ? 1 : 0;
    }

    /// <summary>What --part may name: the headless scenes alone, the window scenes alone, or the window scenes without
    /// their references (their bytes and times alone, in half the time).</summary>
    private static readonly string[] Parts = ["headless", "window", "bytes"];

    /// <summary>The part --part names ("all" without the option), or null for an unknown one.</summary>
    private static string? PartOption(string[] args)
    {
        var at = Array.IndexOf(args, "--part");
        if (at < 0 || at + 1 >= args.Length)
        {
            return "all";
        }

        return Array.IndexOf(Parts, args[at + 1]) >= 0 ? args[at + 1] : null;
    }

    /// <summary>The scenes --scene names (numbers or names, separated by commas), in their order; none without the
    /// option, null when one is unknown.</summary>
    private static string[]? SceneOption(string[] args)
    {
        var at = Array.IndexOf(args, "--scene");
        if (at < 0 || at + 1 >= args.Length)
        {
            return [];
        }

        var scenes = new List<string>();
        foreach (var value in args[at + 1].Split(','))
        {
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                if (number < 1 || number > SceneNames.Length)
                {
                    return null;
                }

                scenes.Add(SceneNames[number - 1]);
            }
            else if (Array.IndexOf(SceneNames, value) >= 0)
            {
                scenes.Add(value);
            }
            else
            {
                return null;
            }
        }

        return [.. scenes];
    }

    private static string Header() =>
        "  " + "scene".PadRight(22) + "update ms (median p99)".PadLeft(24) + "draw ms (median p99)".PadLeft(24) + "frame ms (median p99)".PadLeft(24) +
        "bytes/frame".PadLeft(13) + "  allocating".PadLeft(13) + "  GCs (0/1/2)  resident MB";

    /// <summary>Plays <paramref name="scene"/> in a fresh engine and measures its frames; null when the scene could not be set up.</summary>
    private static Result? Measure(string scene, bool window, int frames, int warmup)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tovask-bench-frames-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + scene);
        Directory.CreateDirectory(folder);
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        var screen = FrameScreens.Find(scene);
        var developer = Environment.GetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable);
        if (screen != null)
        {
            Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, screen.Developer ? "1" : null);
        }

        var options = new HostOptions { WriteLogFile = false, DataPath = folder, Seed = screen?.Seed ?? 1 };
        HeadlessHost? headless = null;
        RaylibHost? raylib = null;
        var targetFrameRate = Application.TargetFrameRate;
        try
        {
            Action step;
            if (window)
            {
                Application.TargetFrameRate = 0;
                raylib = new RaylibHost(options);
                var host = raylib;
                step = () => host.Run(host.FramesRun + 1);
            }
            else if (_stepMs > 0)
            {
                // The step's low end is the host's fixed step; an uneven one moves the clock on by a random part of the
                // rest before each frame.
                var low = (_stepLowMs > 0 ? _stepLowMs : _stepMs) / 1000.0;
                var spread = _stepMs / 1000.0 - low;
                headless = new HeadlessHost(new HostOptions { WriteLogFile = false, DataPath = folder, Seed = options.Seed, FixedStep = low });
                var host = headless;
                var random = new Random(1);
                step = spread > 0 ? () =>
                {
                    host.Clock.Advance(random.NextDouble() * spread);
                    host.Step();
                } : () => host.Step();
            }
            else
            {
                headless = new HeadlessHost(options);
                var host = headless;
                step = () => host.Step();
            }

            Action? between = null;
            var warmupSeconds = MinWarmupGameSeconds;
            if (screen != null)
            {
                // A screen stands as it opened: nothing answers its popups any more.
                warmupSeconds = ScreenWarmupGameSeconds;
                FrameScreens.RegisterScenes();
                if ((screen.Battle && !SetUpBattle(step, auto: screen.Auto, screen: true, out between, startOnly: true)) ||
                    !FrameScreens.SetUp(screen, between == null ? step : Both(step, between)))
                {
                    return null;
                }

                between = null;
            }
            else if (scene == "gallery")
            {
                OnMain(step, () => GalleryScene.Build());
            }
            else if (scene == "lobby")
            {
                if (!SetUpLobby(step))
                {
                    return null;
                }
            }
            else if (!SetUpBattle(step, auto: scene.EndsWith("-auto", StringComparison.Ordinal), screen: scene.StartsWith("battle-screen", StringComparison.Ordinal), out between))
            {
                return null;
            }

            // The gallery's ring gauge cuts each of its fill steps once, as its loop first reaches it, and an uncapped
            // window's frames reach other steps in every loop: its warm-up goes on until a whole loop cut none.
            var quietSeconds = scene == "gallery" ? GalleryQuietGameSeconds : 0;
            var warmupStart = GameTime.UnscaledTimeAsDouble;
            var lastAllocation = warmupStart;
            for (var i = 0; ; i++)
            {
                var now = GameTime.UnscaledTimeAsDouble;
                if (i >= warmup && now - warmupStart >= warmupSeconds && (now - lastAllocation >= quietSeconds || now - warmupStart >= MaxWarmupGameSeconds))
                {
                    break;
                }

                var before = GC.GetTotalAllocatedBytes(precise: true);
                step();
                if (GC.GetTotalAllocatedBytes(precise: true) != before)
                {
                    lastAllocation = GameTime.UnscaledTimeAsDouble;
                }

                between?.Invoke();
            }

            var trace = _trace > 0 ? new FrameTrace(_trace > 1) : null;
            var result = Record(frames, () =>
            {
                step();
                return FrameLoop.LastTiming;
            }, between, trace, () => FrameLoop.LastPresentTicks);
            trace?.Print((window ? "window " : "headless ") + scene);
            return result with { ResidentMb = BenchTiming.ResidentMb() };
        }
        finally
        {
            raylib?.Dispose();
            headless?.Dispose();
            Application.TargetFrameRate = targetFrameRate;
            GameStaticsReset.ResetAll();
            ScriptHooks.Clear();
            Environment.SetEnvironmentVariable(LocalFunctionServer.DeveloperFlagVariable, developer);
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    /// <summary>Runs <paramref name="frame"/> <paramref name="frames"/> times, counting what each allocates on every thread;
    /// <paramref name="between"/> runs outside the measured part (answers to popups).</summary>
    private static Result Record(int frames, Func<FrameTiming> frame, Action? between, FrameTrace? trace = null, Func<long>? presentTicks = null)
    {
        var update = new double[frames];
        var draw = new double[frames];
        var total = new double[frames];
        long bytes = 0;
        var allocating = 0;
        var gc0 = GC.CollectionCount(0);
        var gc1 = GC.CollectionCount(1);
        var gc2 = GC.CollectionCount(2);
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var measuredFrom = DateTime.UtcNow;
        long offMain = 0;
        var offMainFrames = 0;
        long poolStart = 0;
        var poolStartFrames = 0;
        long compiling = 0;
        var compilingFrames = 0;
        if (_listBytes > 1)
        {
            Console.WriteLine("    timers at the first measured frame: " + FrameTimers.Describe());
        }

        for (var i = 0; i < frames; i++)
        {
            // Every thread's bytes: work a frame hands to another thread (or a thread left running by a scene before)
            // is the frame's too.
            trace?.Begin();
            var poolItems = ThreadPool.CompletedWorkItemCount;
            var poolThreads = ThreadPool.ThreadCount;
            var timers = Timer.ActiveCount;
            var collections = GC.CollectionCount(0);
            var compiledElsewhere = System.Runtime.JitInfo.GetCompiledMethodCount() - System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var threadsBefore = _listBytes > 1 ? FrameThreads.Snapshot() : null;
            var startedAt = _listBytes > 0 ? DateTime.UtcNow : default;
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var beforeMain = GC.GetAllocatedBytesForCurrentThread();
            var timing = frame();
            var made = GC.GetTotalAllocatedBytes(precise: true) - before;
            var madeMain = GC.GetAllocatedBytesForCurrentThread() - beforeMain;
            trace?.End(timing, presentTicks?.Invoke() ?? 0);
            bytes += made;
            allocating += made != 0 ? 1 : 0;
            if (made != madeMain)
            {
                // Every byte stays in the frame's count; those of a frame in which the thread pool started or let go
                // threads, or the runtime compiled methods in the background, are also counted apart: what the runtime
                // makes for its threads' start or end and for a compile comes in the same frame as whatever else ran.
                offMain += made - madeMain;
                offMainFrames++;
                if (ThreadPool.ThreadCount != poolThreads)
                {
                    poolStart += made - madeMain;
                    poolStartFrames++;
                }

                if (System.Runtime.JitInfo.GetCompiledMethodCount() - System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiledElsewhere)
                {
                    compiling += made - madeMain;
                    compilingFrames++;
                }
            }

            if (_listBytes > 0 && made != 0)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    bytes in frame {0} at {1:0.000} s of game time: {2} on the main thread, {3} on others " +
                    "(meanwhile {4} thread-pool work items done, its threads {5} to {6}, timers {7} to {8}, {11} collections, {12} methods compiled off the main " +
                    "thread; {9:HH:mm:ss.ffff} to {10:HH:mm:ss.ffff} UTC)",
                    i, GameTime.TimeAsDouble, madeMain, made - madeMain, ThreadPool.CompletedWorkItemCount - poolItems, poolThreads, ThreadPool.ThreadCount, timers, Timer.ActiveCount, startedAt, DateTime.UtcNow, GC.CollectionCount(0) - collections,
                    System.Runtime.JitInfo.GetCompiledMethodCount() - System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledElsewhere));
                if (threadsBefore != null)
                {
                    Console.WriteLine("      other threads that ran in it: " + FrameThreads.Ran(threadsBefore, FrameThreads.Snapshot()));
                }
            }

            update[i] = timing.UpdateMilliseconds;
            draw[i] = timing.DrawMilliseconds;
            total[i] = timing.UpdateMilliseconds + timing.DrawMilliseconds;
            between?.Invoke();
        }

        if (_listBytes > 0)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "    measured frames {0:HH:mm:ss.ffff} to {1:HH:mm:ss.ffff} UTC", measuredFrom, DateTime.UtcNow));
        }

        var cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        return new Result(update, draw, total, (double)bytes / frames,
            (GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2))
        {
            CpuMsPerFrame = cpuMs / frames, AllocatingFrames = allocating, OffMain = (offMain, offMainFrames, poolStart, poolStartFrames, compiling, compilingFrames),
        };
    }

    private static void OnMain(Action step, Action action)
    {
        var task = GameTask.RunOnMainThread(() =>
        {
            action();
            return Task.CompletedTask;
        });
        if (!RunUntil(step, () => task.IsCompleted, 100) || task.IsFaulted)
        {
            throw new InvalidOperationException("Building the scene failed.", task.Exception);
        }
    }

    private static Action Both(Action step, Action then) => () =>
    {
        step();
        then();
    };

    private static bool RunUntil(Action step, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            step();
        }

        return condition();
    }

    /// <summary>The reference: a bare Raylib loop in a window of the same size as the game's, drawing 400 sprites, 40
    /// rounded panels and 30 lines of Korean text into a 1080x1920 target and showing it letterboxed, uncapped.</summary>
    private static Result MeasureReference(int frames, int warmup)
    {
        using var reference = new ReferenceFrame();
        for (var i = 0; i < warmup; i++)
        {
            reference.Draw();
        }

        var trace = _trace > 0 ? new FrameTrace(_trace > 1) : null;
        var result = Record(frames, reference.Draw, null, trace, () => reference.LastPresentTicks) with { ResidentMb = BenchTiming.ResidentMb() };
        trace?.Print("reference");
        return result;
    }

    private sealed record Result(double[] Update, double[] Draw, double[] Total, double BytesPerFrame, (int Gen0, int Gen1, int Gen2) Collections)
    {
        /// <summary>The processor time of the whole process (every thread: the software renderer's too) per frame, in
        /// milliseconds: the work a frame takes, which a machine shared with other work stretches less than the time.</summary>
        public double CpuMsPerFrame { get; init; }

        /// <summary>How many of the measured frames allocated at all.</summary>
        public int AllocatingFrames { get; init; }

        /// <summary>The bytes allocated off the main thread and the frames they fell in; of them, those of the frames in
        /// which the thread pool started or let go threads, and those of the frames in which the runtime compiled methods
        /// off the main thread (tiered compilation's background compiles).</summary>
        public (long Bytes, int Frames, long PoolStartBytes, int PoolStartFrames, long CompilingBytes, int CompilingFrames) OffMain { get; init; }

        /// <summary>The process's resident memory at the end of the scene, in MB.</summary>
        public double ResidentMb { get; init; } = double.NaN;

        public string Format(string name)
        {
            var inv = CultureInfo.InvariantCulture;
            return "  " + name.PadRight(22) + Pair(Update).PadLeft(24) + Pair(Draw).PadLeft(24) + Pair(Total).PadLeft(24) +
                   BytesPerFrame.ToString(BytesPerFrame is > 0 and < 10 ? "0.00" : "0", inv).PadLeft(13) +
                   AllocatingFrames.ToString(inv).PadLeft(13) + "  " +
                   string.Format(inv, "{0}/{1}/{2}", Collections.Gen0, Collections.Gen1, Collections.Gen2).PadRight(9) +
                   (double.IsNaN(ResidentMb) ? string.Empty : ResidentMb.ToString("0", inv).PadLeft(6)) +
                   (OffMain.Bytes == 0 ? string.Empty : string.Format(inv, "\n    of them off the main thread: {0} bytes in {1} frames; in frames in which the thread pool started or " +
                       "let go threads: {2} bytes in {3} frames; in frames in which the runtime compiled methods off the main thread: {4} bytes in {5} frames " +
                       "(the runtime's own work, with whatever else ran in them)", OffMain.Bytes, OffMain.Frames, OffMain.PoolStartBytes, OffMain.PoolStartFrames,
                       OffMain.CompilingBytes, OffMain.CompilingFrames));
        }

        /// <summary>The median and 99th percentile of the whole frame as ratios to <paramref name="reference"/>'s.</summary>
        public string Ratios(string name, Result reference)
        {
            var inv = CultureInfo.InvariantCulture;
            var mine = Total.Order().ToArray();
            var theirs = reference.Total.Order().ToArray();
            return "  " + name.PadRight(22) + string.Format(inv, "median {0:0.00}x  p99 {1:0.00}x  processor {2:0.00}x", Percentile(mine, 0.5) / Percentile(theirs, 0.5),
                Percentile(mine, 0.99) / Percentile(theirs, 0.99), CpuMsPerFrame / reference.CpuMsPerFrame);
        }

        private static string Pair(double[] values)
        {
            var sorted = values.OrderBy(v => v).ToArray();
            var inv = CultureInfo.InvariantCulture;
            return sorted.Length == 0 ? "-" : string.Format(inv, "{0:0.000} {1:0.000}", Percentile(sorted, 0.5), Percentile(sorted, 0.99));
        }

        private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }
}
