using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using tovask.Engine.Scene;

namespace tovask.Engine;

/// <summary>
/// The running application: its folders, version, quit request, device facts and the pause, focus and quit
/// notifications. Read on the main thread; the host sets it up before the first frame and raises the notifications
/// between frames.
/// </summary>
public static class Application
{
    /// <summary>The product name, also the name of the data folder.</summary>
    public const string ProductName = "Tovask";

    /// <summary>Environment variable that moves the data folder.</summary>
    public const string DataDirEnvironmentVariable = "TOVASK_DATA_DIR";

    private static string? _persistentDataPath;
    private static string? _builtInAssetPath;
    private static string? _deviceId;
    private static string _clipboard = string.Empty;
    private static Func<string>? _clipboardGet;
    private static Action<string>? _clipboardSet;

    /// <summary>Raised with true when the application is paused (minimised, backgrounded) and false when it resumes.</summary>
    public static event Action<bool>? Paused;

    /// <summary>Raised with the new focus state when the window gains or loses focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised once when the application is about to quit, before the key-value store is saved.</summary>
    public static event Action? Quitting;

    /// <summary>The folder for saves, logs and downloaded files (see <see cref="ResolveDataPath"/>); created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = _persistentDataPath ??= ResolveDataPath(null);
            if (!Directory.Exists(path))
            {
                Directory.CreateDirectory(path);
            }

            return path;
        }
    }

    /// <summary>The built-in, read-only asset folder: "assets" next to the executable.</summary>
    public static string BuiltInAssetPath
    {
        get => _builtInAssetPath ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set => _builtInAssetPath = value;
    }

    /// <summary>The version of the build ("0.1.0"), without source revision.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>True once quitting began.</summary>
    public static bool IsQuitting { get; internal set; }

    private static volatile bool _quitRequested;

    /// <summary>True when a quit was requested (from any thread, e.g. a signal); the host stops after the current frame.</summary>
    public static bool IsQuitRequested
    {
        get => _quitRequested;
        internal set => _quitRequested = value;
    }

    /// <summary>True under the headless host (no window, no audio device).</summary>
    public static bool IsHeadless { get; internal set; }

    public static bool IsPaused { get; private set; }

    public static bool IsFocused { get; private set; } = true;

    /// <summary>Frames per second the windowed host caps drawing at (60 by default; 0 or less: uncapped and without
    /// vsync). The launch option --frame-cap sets it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    // What has the window play game steps between its drawn frames for now (see StepBetweenDrawsWhile); main thread.
    private static readonly List<Func<bool>> StepsBetweenDraws = new();

    /// <summary>
    /// Has the window play game steps that draw nothing between its drawn frames as long as <paramref name="busy"/>
    /// answers true (asked at each such step; dropped the first time it answers false): until the next drawn frame is
    /// due at <see cref="TargetFrameRate"/>, and at least for as long as the last one took to draw. A loading screen whose
    /// steps each resume in a later game step asks for it while they run, so they follow each other as fast as the
    /// machine plays them rather than one per drawn frame, while its motions (on the clock) are drawn as before.
    /// Only on the real clock: a run on the fixed frame clock (an input script) plays one step a frame as always.
    /// Main thread.
    /// </summary>
    public static void StepBetweenDrawsWhile(Func<bool> busy)
    {
        ArgumentNullException.ThrowIfNull(busy);
        StepsBetweenDraws.Add(busy);
    }

    /// <summary>True while a <see cref="StepBetweenDrawsWhile"/> condition holds (the ones that no longer hold are dropped).</summary>
    internal static bool StepsBetweenDrawsNow()
    {
        var busy = false;
        for (var i = StepsBetweenDraws.Count - 1; i >= 0; i--)
        {
            if (StepsBetweenDraws[i]())
            {
                busy = true;
            }
            else
            {
                StepsBetweenDraws.RemoveAt(i);
            }
        }

        return busy;
    }

    // What has the window leave its frames undrawn for now (see HoldDrawsWhile), each until its deadline; main thread.
    private static readonly List<(Func<bool> Busy, long Until)> DrawHolds = new();

    /// <summary>
    /// Has the window leave its frames undrawn while <paramref name="busy"/> answers true, for at most
    /// <paramref name="longest"/> from now, playing game steps that draw nothing in their place (asked at each such
    /// step; dropped the first time it answers false or at the deadline): a start-up whose screen would show for a frame
    /// or two before the next screen replaces it goes on to the next one at once, while the window keeps what it shows.
    /// Only on the real clock, as <see cref="StepBetweenDrawsWhile"/>. Main thread.
    /// </summary>
    public static void HoldDrawsWhile(Func<bool> busy, TimeSpan longest)
    {
        ArgumentNullException.ThrowIfNull(busy);
        DrawHolds.Add((busy, Stopwatch.GetTimestamp() + (long)(longest.TotalSeconds * Stopwatch.Frequency)));
    }

    /// <summary>True while a <see cref="HoldDrawsWhile"/> condition holds before its deadline (the others are dropped).</summary>
    internal static bool DrawsHeldNow()
    {
        if (DrawHolds.Count == 0)
        {
            return false;
        }

        var now = Stopwatch.GetTimestamp();
        var held = false;
        for (var i = DrawHolds.Count - 1; i >= 0; i--)
        {
            if (now < DrawHolds[i].Until && DrawHolds[i].Busy())
            {
                held = true;
            }
            else
            {
                DrawHolds.RemoveAt(i);
            }
        }

        return held;
    }

    /// <summary>A stable identifier of this installation, kept in the data folder.</summary>
    public static string DeviceUniqueIdentifier => _deviceId ??= LoadOrCreateDeviceId();

    /// <summary>A description of the device ("Desktop X64").</summary>
    public static string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture;

    /// <summary>The operating system's own description.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The two-letter language of the user's locale settings (LC_ALL, LC_MESSAGES, LANG), "en" when unset.</summary>
    public static string SystemLanguage
    {
        get
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = Environment.GetEnvironmentVariable(name);
                if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX" && value.Length >= 2 && char.IsLetter(value[0]) && char.IsLetter(value[1]))
                {
                    return value.Substring(0, 2).ToLowerInvariant();
                }
            }

            return "en";
        }
    }

    /// <summary>The system clipboard in a window; a private buffer when headless.</summary>
    public static string ClipboardText
    {
        get => _clipboardGet != null ? _clipboardGet() : _clipboard;
        set
        {
            value ??= string.Empty;
            if (_clipboardSet != null)
            {
                _clipboardSet(value);
            }
            else
            {
                _clipboard = value;
            }
        }
    }

    /// <summary>Asks the host to quit after the current frame.</summary>
    public static void Quit()
    {
        if (!IsQuitRequested)
        {
            Log.Info("[Application] Quit requested");
        }

        IsQuitRequested = true;
    }

    /// <summary>Vibration does not exist on the desktop; kept so callers need no platform checks.</summary>
    public static void Vibrate()
    {
    }

    /// <summary>Opens an http, https or mailto address with the desktop's opener; other schemes are refused and logged.
    /// Headless, the address is only logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warn("[Application] Refused to open \"" + url + "\": only http, https and mailto addresses are opened.");
            return false;
        }

        if (IsHeadless)
        {
            Log.Info("[Application] Would open " + uri.AbsoluteUri);
            return true;
        }

        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn("[Application] Could not open " + uri.AbsoluteUri + ": " + ex.Message);
            return false;
        }
    }

    /// <summary>
    /// The data folder: <paramref name="explicitPath"/> when given, else the TOVASK_DATA_DIR environment variable, else
    /// $XDG_DATA_HOME/Tovask, else ~/.local/share/Tovask.
    /// </summary>
    public static string ResolveDataPath(string? explicitPath)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            return Path.GetFullPath(explicitPath);
        }

        var env = Environment.GetEnvironmentVariable(DataDirEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, ProductName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", ProductName);
    }

    /// <summary>Sets the data folder (the host does this at start from the command line).</summary>
    public static void SetPersistentDataPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _persistentDataPath = Path.GetFullPath(path);
        _deviceId = null;
    }

    /// <summary>Routes <see cref="ClipboardText"/> to the host's clipboard; nulls restore the private buffer.</summary>
    internal static void UseClipboard(Func<string>? get, Action<string>? set)
    {
        _clipboardGet = get;
        _clipboardSet = set;
    }

    internal static void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        Log.Info("[Application] " + (paused ? "Paused" : "Resumed"));
        Raise(() => Paused?.Invoke(paused));
        SceneLoop.BroadcastPause(paused);
        if (paused)
        {
            // A paused game may be ended without another word: what the pause handlers saved goes into the store file.
            Storage.KeyValueStore.Checkpoint();
        }
    }

    internal static void NotifyFocus(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        Raise(() => FocusChanged?.Invoke(focused));
        SceneLoop.BroadcastFocus(focused);
    }

    /// <summary>Runs the quit notifications once: the Quitting event, then OnApplicationQuit of every active behaviour.</summary>
    internal static void NotifyQuitting()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Raise(() => Quitting?.Invoke());
        SceneLoop.BroadcastQuit();
    }

    internal static void Reset()
    {
        Paused = null;
        FocusChanged = null;
        Quitting = null;
        IsQuitting = false;
        IsQuitRequested = false;
        IsHeadless = false;
        IsPaused = false;
        IsFocused = true;
        TargetFrameRate = 60;
        StepsBetweenDraws.Clear();
        DrawHolds.Clear();
        _builtInAssetPath = null;
        _persistentDataPath = null;
        _deviceId = null;
        _clipboard = string.Empty;
        UseClipboard(null, null);
    }

    private static void Raise(Action notify)
    {
        try
        {
            notify();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "[Application] A listener failed");
        }
    }

    private static string LoadOrCreateDeviceId()
    {
        var file = Path.Combine(PersistentDataPath, "device-id");
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (Guid.TryParse(text, out var existing))
                {
                    return existing.ToString("N");
                }
            }

            var id = Guid.NewGuid().ToString("N");
            var tmp = file + ".tmp";
            File.WriteAllText(tmp, id);
            File.Move(tmp, file, true);
            return id;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[Application] Could not keep the device id in " + file + ": " + ex.Message);
            return Guid.NewGuid().ToString("N");
        }
    }

    private static string ReadVersion()
    {
        var info = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info))
        {
            return typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        var plus = info.IndexOf('+');
        return plus >= 0 ? info.Substring(0, plus) : info;
    }
}
