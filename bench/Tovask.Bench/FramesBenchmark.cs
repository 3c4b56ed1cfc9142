using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using tovask.Backend.Functions;
using tovask.Backend.Storage;
using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Rendering;
using tovask.Engine.Scene;
using tovask.Engine.UI.Gallery;
using RL = Raylib_cs;

namespace tovask.Bench;

/// <summary>
/// The "frames" benchmark: plays scenes for a fixed number of frames after a warm-up, headless and (when a display is
/// there) uncapped in a window, and prints per scene the median and 99th percentile of the update and the draw part of
/// a frame, the bytes allocated per frame and the garbage collections. In the window a reference frame is measured in
/// the same run: a minimal Raylib loop drawing a 1080x1920 target with 400 sprites, 40 panels and 30 lines of Korean
/// text. Scenes: "gallery" (the widget gallery), "battle" (a chapter battle waiting for the player's spin),
/// "battle-auto" (the same battle played by auto battle), and "battle-screen" and "battle-screen-auto", the same two
/// battles shown on the battle screen (units, reels, unit panels and intents drawn), and "lobby" (the lobby screen with
/// its bars, signed in on the local back end, standing still). Options: --frames N (default 1000), --warmup N (default 300;
/// the warm-up also lasts at least <see cref="MinWarmupGameSeconds"/> of game time, so a scene's looping motion has run a
/// whole cycle before the measured frames). Without a display (DISPLAY unset) only the headless part runs. Runs on the calling thread.
/// </summary>
public static class FramesBenchmark
{
    private static readonly string[] SceneNames = ["gallery", "battle", "battle-auto", "battle-screen", "battle-screen-auto", "lobby"];

    /// <summary>
    /// Game time the warm-up lasts at the least, in seconds: the gallery's longest loop (the health bar's yoyo, 2.5 s
    /// each way) runs once through, so the ring gauge's fill steps and every other first-cycle cost are behind it. An
    /// uncapped window plays 300 frames in far less game time than the headless host's fixed steps.
    /// </summary>
    private const double MinWarmupGameSeconds = 5.5;

    /// <summary>The scene the screen variants load: the battle scene, whose interface start-up opens the battle screen.</summary>
    private const string BattleSceneName = "BenchBattle";

    public static int Run(string[] args)
    {
        var frames = BenchTiming.Option(args, "--frames", 1000);
        var warmup = BenchTiming.Option(args, "--warmup", 300);
        var only = BenchTiming.Option(args, "--scene", 0);
        if (only > SceneNames.Length)
        {
            Console.Error.WriteLine("frames: --scene is 1 to " + SceneNames.Length + " (" + string.Join(", ", SceneNames) + ").");
            return 2;
        }

        // One scene alone (in the window only, when there is a display): its resident memory is its own, not what the
        // scenes before it left.
        var scenes = only > 0 ? [SceneNames[only - 1]] : SceneNames;
        Log.ConsoleEnabled = false;
        var display = RaylibHost.CheckDisplay();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frames: {0} measured frames after at least {1} warm-up frames and {2} s of game time per scene",
            frames, warmup, MinWarmupGameSeconds));
        Console.WriteLine(Header());
        if (only == 0 || display != null)
        {
            foreach (var scene in scenes)
            {
                var row = Measure(scene, window: false, frames, warmup);
                if (row == null)
                {
                    return 1;
                }

                Console.WriteLine(row.Format("headless " + scene));
            }
        }

        if (display != null)
        {
            Console.WriteLine("  (no window: " + display + ")");
            return 0;
        }

        // Each window scene is followed by a reference of as many frames, so its ratio compares two stretches of the
        // same minutes of the machine's load.
        var ratios = new List<string>();
        foreach (var scene in scenes)
        {
            var row = Measure(scene, window: true, frames, warmup);
            if (row == null)
            {
                return 1;
            }

            Console.WriteLine(row.Format("window " + scene));
            var reference = MeasureReference(frames, warmup);
            Console.WriteLine(reference.Format("  its reference"));
            ratios.Add(row.Ratios(scene, reference));
        }

        Console.WriteLine("  window frame as ratios to the reference measured right after it (goal: median at most 1.00x, p99 at most 1.20x):");
        foreach (var line in ratios)
        {
            Console.WriteLine(line);
        }

        return 0;
    }

    private static string Header() =>
        "  " + "scene".PadRight(22) + "update ms (median p99)".PadLeft(24) + "draw ms (median p99)".PadLeft(24) + "frame ms (median p99)".PadLeft(24) +
        "bytes/frame".PadLeft(13) + "  GCs (0/1/2)  resident MB";

    /// <summary>Plays <paramref name="scene"/> in a fresh engine and measures its frames; null when the scene could not be set up.</summary>
    private static Result? Measure(string scene, bool window, int frames, int warmup)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tovask-bench-frames-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + scene);
        Directory.CreateDirectory(folder);
        GameStaticsReset.ResetAll();
        Log.ConsoleEnabled = false;
        var options = new HostOptions { WriteLogFile = false, DataPath = folder, Seed = 1 };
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
            else
            {
                headless = new HeadlessHost(options);
                var host = headless;
                step = () => host.Step();
            }

            Action? between = null;
            if (scene == "gallery")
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

            var warmupStart = GameTime.UnscaledTimeAsDouble;
            for (var i = 0; i < warmup || GameTime.UnscaledTimeAsDouble - warmupStart < MinWarmupGameSeconds; i++)
            {
                step();
                between?.Invoke();
            }

            var result = Record(frames, () =>
            {
                step();
                return FrameLoop.LastTiming;
            }, between);
            return result with { ResidentMb = BenchTiming.ResidentMb() };
        }
        finally
        {
            raylib?.Dispose();
            headless?.Dispose();
            Application.TargetFrameRate = targetFrameRate;
            GameStaticsReset.ResetAll();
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

    /// <summary>Runs <paramref name="frame"/> <paramref name="frames"/> times, counting what each allocates on this thread;
    /// <paramref name="between"/> runs outside the measured part (answers to popups).</summary>
    private static Result Record(int frames, Func<FrameTiming> frame, Action? between)
    {
        var update = new double[frames];
        var draw = new double[frames];
        var total = new double[frames];
        long bytes = 0;
        var gc0 = GC.CollectionCount(0);
        var gc1 = GC.CollectionCount(1);
        var gc2 = GC.CollectionCount(2);
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var timing = frame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            update[i] = timing.UpdateMilliseconds;
            draw[i] = timing.DrawMilliseconds;
            total[i] = timing.UpdateMilliseconds + timing.DrawMilliseconds;
            between?.Invoke();
        }

        return new Result(update, draw, total, (double)bytes / frames,
            (GC.CollectionCount(0) - gc0, GC.CollectionCount(1) - gc1, GC.CollectionCount(2) - gc2));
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

    private static bool RunUntil(Action step, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            step();
        }

        return condition();
    }

    /// <summary>A fresh account on the local back end, signed in, with a chapter run started and its battle booted (on
    /// the battle screen with <paramref name="screen"/>); <paramref name="between"/> answers the popups the battle opens
    /// (start, perk cards, shop, revive).</summary>
    private static bool SetUpBattle(Action step, bool auto, bool screen, out Action? between)
    {
        between = null;
        var folder = Application.PersistentDataPath;
        var store = AccountStore.Open(Path.Combine(folder, LocalFunctionServer.DatabaseFileName));
        var server = new LocalFunctionServer(store, AccountDocumentSchema.Create());
        LocalFunctionServer.Use(server);
        AssetRegistry.Initialize();
        TableBootstrap.LoadAll();
        GameContext.Instance.Init();
        var failure = BenchBattle.SignIn(server, "bench-frames", (condition, maxFrames) => RunUntil(step, condition, maxFrames));
        if (failure != null)
        {
            return Fail(failure);
        }

        var repository = GameContext.Instance.gameDataRepository;
        repository.gameOptionInfo.isOnBattleAuto = auto;
        foreach (var row in TableBootstrap.TutorialGroup.Dict.Values.Where(r => r.startType != (int)tovask.Tutorial.TutorialStartType.Lobby))
        {
            repository.tutorialContainer.AddComplete(row.group);
        }

        if (!repository.tutorialContainer.IsComplete(TurnEngine.AutoBattleTutorialId))
        {
            repository.tutorialContainer.completeIds.Add(TurnEngine.AutoBattleTutorialId);
        }

        var started = false;
        var request = repository.stageInfo.BattleStart(null, (ok, _, _) => started = ok);
        if (request == null || !RunUntil(step, () => request.Completed, 600) || !started)
        {
            return Fail("the chapter start failed");
        }

        StageManager? stage = null;
        if (screen)
        {
            // The scene is loaded as the game loads it, so its interface start-up builds the interface root and opens
            // the battle screen.
            OnMain(step, () =>
            {
                UITemplates.Register();
                BattleScreenLook.Register();
                SymbolIconRegistry.RegisterDatabase();
                SODatabaseRegistry.InitializeAsync().Forget();
                SceneManager.Register(BattleSceneName, _ => BattleSceneBuilder.Build());
                SceneManager.LoadScene(BattleSceneName);
                stage = StageManager.Instance;
            });
            if (!RunUntil(step, () => BattleScreen.Current != null, 600))
            {
                return Fail("the battle screen did not open");
            }
        }
        else
        {
            OnMain(step, () => stage = BattleSceneBuilder.Build());
        }

        stage!.TurnEngine!.AutoStopDuration = 0.1f;
        var popups = new List<UIPopup>();
        UIManager.Instance!.popupManager.OnPopupOpened += popups.Add;
        var boot = GameTask.RunOnMainThread(async () =>
        {
            await stage.GetComponentInChildren<BattleBootstrap>()!.BattleStartAsync();
            stage.StageStart();
        });
        if (!RunUntil(step, () => boot.IsCompleted, 600) || boot.IsFaulted)
        {
            return Fail("the battle did not boot");
        }

        var handled = 0;
        var run = repository.stageInfo.BattleInfo!;
        between = () =>
        {
            for (; handled < popups.Count; handled++)
            {
                BenchBattle.Answer(stage, run, popups[handled]);
            }
        };
        var answer = between;
        if (!auto && !RunUntil(() =>
            {
                step();
                answer();
            }, () => stage.TurnEngine.IsWaitingForInput, 3000))
        {
            return Fail("the battle never waited for the player's spin");
        }

        return true;
    }

    /// <summary>The lobby as a player comes back to it: the scene started by itself signs its local account in on the
    /// back end and builds the lobby screen with both bars; then it is left standing (its entrance motion ended).</summary>
    private static bool SetUpLobby(Action step)
    {
        var folder = Application.PersistentDataPath;
        var store = AccountStore.Open(Path.Combine(folder, LocalFunctionServer.DatabaseFileName));
        LocalFunctionServer.Use(new LocalFunctionServer(store, AccountDocumentSchema.Create()));
        AssetRegistry.Initialize();
        OnMain(step, () =>
        {
            UITemplates.Register();
            LobbyScene.Register();
            SceneManager.LoadScene(LobbyScene.Name);
        });
        if (!RunUntil(step, () => GameObject.FindObjectOfType<LobbyBootstrap>() is { IsReady: true }, 1200))
        {
            return Fail("the lobby did not come up");
        }

        return RunUntil(step, () => UIManager.Instance?.screenManager.CurrentScreen?.ScreenType == UIScreenTypes.LobbyScreen, 600) ||
               Fail("the lobby screen did not open");
    }

    private static bool Fail(string why)
    {
        Console.Error.WriteLine("frames: set-up: " + why);
        return false;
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

        return Record(frames, reference.Draw, null) with { ResidentMb = BenchTiming.ResidentMb() };
    }

    private sealed record Result(double[] Update, double[] Draw, double[] Total, double BytesPerFrame, (int Gen0, int Gen1, int Gen2) Collections)
    {
        /// <summary>The process's resident memory at the end of the scene, in MB.</summary>
        public double ResidentMb { get; init; } = double.NaN;

        public string Format(string name)
        {
            var inv = CultureInfo.InvariantCulture;
            return "  " + name.PadRight(22) + Pair(Update).PadLeft(24) + Pair(Draw).PadLeft(24) + Pair(Total).PadLeft(24) +
                   BytesPerFrame.ToString("0", inv).PadLeft(13) + "  " +
                   string.Format(inv, "{0}/{1}/{2}", Collections.Gen0, Collections.Gen1, Collections.Gen2).PadRight(9) +
                   (double.IsNaN(ResidentMb) ? string.Empty : ResidentMb.ToString("0", inv).PadLeft(6));
        }

        /// <summary>The median and 99th percentile of the whole frame as ratios to <paramref name="reference"/>'s.</summary>
        public string Ratios(string name, Result reference)
        {
            var inv = CultureInfo.InvariantCulture;
            var mine = Total.Order().ToArray();
            var theirs = reference.Total.Order().ToArray();
            return "  " + name.PadRight(22) + string.Format(inv, "median {0:0.00}x  p99 {1:0.00}x", Percentile(mine, 0.5) / Percentile(theirs, 0.5),
                Percentile(mine, 0.99) / Percentile(theirs, 0.99));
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

/// <summary>
/// The reference frame of the benchmarks: a bare Raylib window of the game's size that loads the game's font and draws
/// 400 sprites, 40 rounded panels and 30 lines of Korean text into a 1080x1920 target, shown letterboxed, uncapped.
/// Opening it opens the window (the start benchmark times a process doing just that and one frame). Main thread.
/// </summary>
internal sealed class ReferenceFrame : IDisposable
{
    private const string Line = "슬롯을 돌려 전투를 시작하세요 — 공격력 120, 방어력 45";
    private readonly RL.Font _font;
    private readonly RL.Texture2D _sprite;
    private readonly RL.RenderTexture2D _target;
    private int _frame;

    public ReferenceFrame()
    {
        AssetRegistry.Initialize();
        var fontData = AssetRegistry.LoadBytes(Fonts.RegularKey) ?? throw new InvalidOperationException("The font asset is missing.");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(CanvasSize.Width / 2, CanvasSize.Height / 2, "reference");
        RL.Raylib.SetTargetFPS(0);
        var codepoints = Line.EnumerateRunes().Select(r => r.Value).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
        _font = RL.Raylib.LoadFontFromMemory(".ttf", fontData, Fonts.BaseSize, codepoints, codepoints.Length);
        var image = RL.Raylib.GenImageChecked(64, 64, 8, 8, RL.Color.Gold, RL.Color.Maroon);
        _sprite = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        _target = RL.Raylib.LoadRenderTexture(CanvasSize.Width, CanvasSize.Height);
    }

    /// <summary>Draws and shows one frame; its time as the draw part.</summary>
    public FrameTiming Draw()
    {
        var start = Stopwatch.GetTimestamp();
        var t = _frame++ / 60f;
        RL.Raylib.BeginTextureMode(_target);
        RL.Raylib.ClearBackground(new RL.Color(18, 20, 28, 255));
        for (var i = 0; i < 40; i++)
        {
            var panel = new RL.Rectangle(20 + (i % 4 * 265), 20 + (i / 4 * 190), 245, 170);
            RL.Raylib.DrawRectangleRounded(panel, 0.15f, 12, new RL.Color(42, 47, 85, 255));
        }

        for (var i = 0; i < 400; i++)
        {
            var x = 40 + (i % 20 * 50) + (MathF.Sin(t + i) * 6);
            var y = 80 + (i / 20 * 90);
            RL.Raylib.DrawTexturePro(_sprite, new RL.Rectangle(0, 0, 64, 64), new RL.Rectangle(x, y, 48, 48), Vector2.Zero, 0, RL.Color.White);
        }

        for (var i = 0; i < 30; i++)
        {
            RL.Raylib.DrawTextEx(_font, Line, new Vector2(40, 40 + (i * 62)), 40, 0, RL.Color.RayWhite);
        }

        RL.Raylib.EndTextureMode();
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        var box = Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), CanvasSize.Width, CanvasSize.Height).WindowArea;
        RL.Raylib.DrawTexturePro(_target.Texture, new RL.Rectangle(0, 0, CanvasSize.Width, -CanvasSize.Height),
            new RL.Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, RL.Color.White);
        RL.Raylib.EndDrawing();
        return new FrameTiming(0, Stopwatch.GetTimestamp() - start);
    }

    public void Dispose()
    {
        RL.Raylib.UnloadRenderTexture(_target);
        RL.Raylib.UnloadTexture(_sprite);
        RL.Raylib.UnloadFont(_font);
        RL.Raylib.CloseWindow();
    }
}
