using System.Diagnostics;
using System.Runtime.InteropServices;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Hosting;
using tovask.Engine.Scene;
using tovask.Engine.UI.Scripting;

namespace tovask.App;

/// <summary>Entry point: parses the command line, picks the host and starts the first scene. Runs on the main thread.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitScreenshotFailed = 4;
    public const int ExitDataFolderInUse = 5;

    public static int Main(string[] args)
    {
        NativeHeap.MapLargeBlocks();
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException ex)
        {
            Console.Error.WriteLine("Tovask: " + ex.Message);
            Console.Error.WriteLine(LaunchOptions.Usage());
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage());
            return ExitOk;
        }

        // The build's own settings are read before anything else: a damaged file is named plainly, not met later as an
        // error deep in the start.
        try
        {
            _ = BuildSettings.Current;
        }
        catch (InvalidDataException ex)
        {
            Console.Error.WriteLine("Tovask: the build settings cannot be used: " + ex.Message.Replace("[BuildSettings] ", string.Empty, StringComparison.Ordinal));
            return ExitUsage;
        }

        StartupJitProfile.Start(Application.ResolveDataPath(options.DataDir), AppContext.BaseDirectory);

        // The built-in assets, the art and (for a window) the fonts' glyphs are read on workers meanwhile.
        var warmup = StartupWarmup.Begin(window: !options.Headless);

        string? script = null;
        var screenshots = new List<string>();
        if (options.ScreenshotPath != null)
        {
            screenshots.Add(options.ScreenshotPath);
        }

        if (options.ScriptPath != null)
        {
            try
            {
                script = File.ReadAllText(options.ScriptPath);
                screenshots.AddRange(InputScript.Parse(script).Where(s => s.Kind == ScriptStepKind.Screenshot).Select(s => s.Target));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("Tovask: the script " + options.ScriptPath + " cannot be used: " + ex.Message);
                return ExitUsage;
            }
        }

        // Screenshots are written only in a window; a folder that cannot be made is reported before anything runs.
        if (!options.Headless && screenshots.Select(CheckScreenshotFolder).FirstOrDefault(e => e != null) is { } screenshotError)
        {
            Console.Error.WriteLine("Tovask: " + screenshotError);
            return ExitScreenshotFailed;
        }

        if (options.FrameCap is { } cap)
        {
            Application.TargetFrameRate = cap;
        }

        // The scenes and their looks register on a worker while the data folder and the window open (they only fill
        // the registries, which nothing reads before the first scene starts); a scene named on the command line is
        // checked before anything opens.
        var registration = WorkerResult<bool>.Start(() =>
        {
            SceneCatalog.RegisterAll();
            return true;
        });
        var scene = options.SceneName ?? SceneCatalog.DefaultScene;
        if (options.SceneName != null && CheckScene(registration, scene) is { } unknown)
        {
            Console.Error.WriteLine(unknown);
            return ExitUsage;
        }

        var seed = options.Seed ?? Environment.TickCount;
        var hostOptions = new HostOptions
        {
            DataPath = Application.ResolveDataPath(options.DataDir),
            Seed = seed,
            // A script counts frames, so in the window it plays on a clock of one fixed step per frame.
            WindowFrameClock = script != null,
            SubSteps = script != null ? options.StepsPerFrame : 1,
        };

        // Ctrl+C and a polite kill end the game like closing the window: saves are written on the way out.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);

        try
        {
            return options.Headless ? RunHeadless(options, hostOptions, scene, script, warmup, registration) : RunWindowed(options, hostOptions, scene, script, warmup, registration);
        }
        catch (HostUnavailableException ex)
        {
            Console.Error.WriteLine("Tovask: " + ex.Message);
            return ExitNoDisplay;
        }
        catch (DataFolderInUseException ex)
        {
            Console.Error.WriteLine("Tovask: " + ex.Message);

            // A player who started the game twice sees why in a small window too (automated runs only on the console).
            if (!options.Headless && script == null && options.QuitAfterFrames == null)
            {
                ShowInUseWindow(ex.Message);
            }

            return ExitDataFolderInUse;
        }
        catch (DataFolderUnusableException ex)
        {
            Console.Error.WriteLine("Tovask: " + ex.Message);
            return ExitUsage;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Program] The game stopped on an unexpected error");
            return ExitFailure;
        }
        finally
        {
            tovask.Backend.Functions.LocalFunctionServer.Shutdown();
            tovask.Backend.Store.StoreController.Use(null);
        }
    }

    private static int RunHeadless(LaunchOptions options, HostOptions hostOptions, string scene, string? script, WorkerResult<bool> warmup, WorkerResult<bool> registration)
    {
        using var host = new HeadlessHost(hostOptions);
        Log.Info("[Program] Random seed " + hostOptions.Seed);
        OpenAccountStore();
        PresentationStartup.Start();
        if (options.ScreenshotPath != null)
        {
            Log.Warn("[Program] --screenshot is skipped in headless mode: nothing is drawn without a window.");
        }

        warmup.Take();
        if (CheckScene(registration, scene) is { } unknown)
        {
            Console.Error.WriteLine(unknown);
            return ExitUsage;
        }

        CustomSceneManager.StartFirstScene(scene);
        var runner = script != null ? InputScriptRunner.Start(script) : null;
        if (options.QuitAfterFrames is { } frames)
        {
            host.Run(frames);
        }
        else
        {
            // Without a frame limit the driven clock is paced to real time, so a headless run behaves like play.
            var clock = Stopwatch.StartNew();
            while (!Application.IsQuitRequested)
            {
                host.Step();
                var ahead = (host.FramesRun * hostOptions.FixedStep) - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }

        return runner?.Failed == true ? ExitFailure : ExitOk;
    }

    private static int RunWindowed(LaunchOptions options, HostOptions hostOptions, string scene, string? script, WorkerResult<bool> warmup, WorkerResult<bool> registration)
    {
        using var host = new RaylibHost(hostOptions);
        Log.Info("[Program] Random seed " + hostOptions.Seed);
        OpenAccountStore();
        PresentationStartup.Start();
        warmup.Take();
        if (CheckScene(registration, scene) is { } unknown)
        {
            Console.Error.WriteLine(unknown);
            return ExitUsage;
        }

        CustomSceneManager.StartFirstScene(scene);
        StepBetweenDrawsUntilStarted(scene);
        var runner = script != null ? InputScriptRunner.Start(script) : null;
        var ok = host.Run(options.QuitAfterFrames, options.ScreenshotPath);
        if (runner?.Failed == true)
        {
            return ExitFailure;
        }

        return ok && runner?.ScreenshotFailed != true ? ExitOk : ExitScreenshotFailed;
    }

    /// <summary>The longest the first scene's load takes the steps between drawn frames.</summary>
    private static readonly TimeSpan FirstSceneStepping = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The first scene loads in a later game step and its start-up (the boot's) asks for the steps between drawn
    /// frames once it started: until then those steps run too, so the load and the start-up's first steps each wait
    /// for a game step rather than a drawn frame. Ends one step after the scene became the active one (its behaviours
    /// started in that step), or after a few seconds of a load that never ends.
    /// </summary>
    private static void StepBetweenDrawsUntilStarted(string scene)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(FirstSceneStepping.TotalSeconds * Stopwatch.Frequency);
        var stepsSinceActive = 0;
        Application.StepBetweenDrawsWhile(() => Stopwatch.GetTimestamp() < deadline &&
                                                (SceneManager.ActiveScene?.Name != scene || stepsSinceActive++ < 1));
    }

    /// <summary>Waits for the scenes' registration; the message for an unknown <paramref name="scene"/>, else null.</summary>
    private static string? CheckScene(WorkerResult<bool> registration, string scene)
    {
        registration.Take();
        return SceneManager.IsRegistered(scene)
            ? null
            : "Tovask: there is no scene \"" + scene + "\". Scenes: " + string.Join(", ", SceneManager.RegisteredNames) + ".";
    }

    /// <summary>
    /// Opens the local back end's account store in the data folder before anything plays, so a store that cannot be
    /// opened at all (a folder in its place, a full disk) ends the start with a plain message; a damaged one is kept
    /// aside and begun anew by the store itself.
    /// </summary>
    private static void OpenAccountStore()
    {
        try
        {
            _ = tovask.Backend.Functions.LocalFunctionServer.Instance;
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            var file = Path.Combine(Application.PersistentDataPath, tovask.Backend.Functions.LocalFunctionServer.DatabaseFileName);
            var cause = ex switch
            {
                _ when tovask.Engine.Storage.StorageFailure.IsOutOfSpace(ex, file) => tovask.Engine.Storage.StorageFailure.DiskFull,
                Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 8 } => "it is read-only",
                Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 14 } => "it is not a file the game can open (a folder, or a place that cannot be written)",
                _ => ex.Message.TrimEnd('.'),
            };
            throw new DataFolderUnusableException("The account store " + file + " cannot be opened: " + cause + ".", ex);
        }
    }

    /// <summary>Makes the folder of a screenshot file; the reason in words when it cannot be made, else null.</summary>
    private static string? CheckScreenshotFolder(string file)
    {
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full))
        {
            return "the screenshot " + full + " cannot be written: it is a folder.";
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "the screenshot " + full + " cannot be written: its folder cannot be made (" + ex.Message + ").";
        }
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Application.Quit();
    }

    /// <summary>The "data folder in use" message in a small window, in the player's language from the shipped string
    /// table (the console's text when the table cannot be read).</summary>
    private static void ShowInUseWindow(string consoleText)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets");
        var texts = ReadUiTexts(Path.Combine(folder, "Localization", "ui.tsv"), Application.SystemLanguage == "ko" ? 1 : 2);
        MessageWindow.Show(
            "Tovask",
            texts.TryGetValue("Startup_DataFolderInUse", out var message) ? message : consoleText,
            texts.TryGetValue("CommonPopup_Ok", out var ok) ? ok : "OK",
            Path.Combine(folder, "fonts", "NotoSansKR-Regular.ttf"));
    }

    private static Dictionary<string, string> ReadUiTexts(string path, int column)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                var cells = line.Split('\t');
                if (cells.Length > column)
                {
                    texts[cells[0]] = cells[column].Replace("<br>", "\n", StringComparison.Ordinal);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Tovask: the string table " + path + " could not be read: " + e.Message);
        }

        return texts;
    }
}
