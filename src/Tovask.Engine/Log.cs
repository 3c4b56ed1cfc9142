using System.Globalization;
using System.Text;

namespace tovask.Engine;

/// <summary>
/// The engine log: tagged lines with levels, written to the console and to a log file in the data folder, and handed to
/// capture hooks (tests). Safe to call from any thread; sinks are written under one lock so lines never interleave.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Captures = new();
    private const int RepeatReportInterval = 1000;
    private static StreamWriter? _file;
    private static string? _lastText;
    private static LogLevel _lastLevel;
    private static int _repeats;
    private static string? _filePath;
    private static int _captureCount;

    // The line being written: the stamp, the level's name and the text, formatted in place for the sinks.
    private static char[] _line = new char[256];

    /// <summary>Lines below this level are not written to the file (they still reach capture hooks).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>Lines below this level are not printed on the console.</summary>
    public static LogLevel ConsoleMinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>A log file larger than this at opening is moved to "name.1.log" and a new one begun.</summary>
    public const long RotateBytes = 8L * 1024 * 1024;

    /// <summary>Whether lines go to the console (standard error for warnings and errors, standard output otherwise).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The file lines are appended to, or null while none is open.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
            {
                return _filePath;
            }
        }
    }

    /// <summary>Whether a line of <paramref name="level"/> would reach anyone: a capture hook, or the file or the
    /// console at its level. A line built only to be logged is built when this is true (read without the lock: a sink
    /// opened or closed meanwhile decides the next line).</summary>
    public static bool Listens(LogLevel level) =>
        Volatile.Read(ref _captureCount) > 0 || (level >= MinimumLevel && (Volatile.Read(ref _file) != null || (ConsoleEnabled && level >= ConsoleMinimumLevel)));

    public static void Debug(string text) => Write(LogLevel.Debug, text);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warn(string text) => Write(LogLevel.Warn, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception at error level with its stack trace; <paramref name="context"/> leads the line.</summary>
    public static void Exception(Exception ex, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(ex);
        var text = string.IsNullOrEmpty(context) ? ex.ToString() : context + ": " + ex;
        Write(LogLevel.Error, text);
    }

    /// <summary>Calls <paramref name="sink"/> for every line until the returned handle is disposed.</summary>
    public static IDisposable Capture(Action<LogEntry> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            Captures.Add(sink);
            _captureCount = Captures.Count;
        }

        return new CaptureHandle(sink);
    }

    /// <summary>Opens (appending) the log file at <paramref name="path"/>, creating its folder; closes any previous file.</summary>
    public static void OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var info = new FileInfo(full);
        if (info.Exists && info.Length > RotateBytes)
        {
            File.Move(full, Path.ChangeExtension(full, ".1" + info.Extension), true);
        }
        var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        lock (Gate)
        {
            DisposeFile();
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            _filePath = full;
        }
    }

    /// <summary>Closes the log file, if one is open.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            FlushRepeats();
            _lastText = null;
            DisposeFile();
            _filePath = null;
        }
    }

    // Closes the file writer; the lines it still holds are lost when they cannot be written (a full disk), never the game.
    private static void DisposeFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            try
            {
                // The writer keeps the lines it could not write and fails again on every close: its file is let go.
                (file?.BaseStream as FileStream)?.SafeFileHandle.Dispose();
            }
            catch (IOException)
            {
                // Nothing more can be done for a file on a disk that takes no more writes.
            }
        }
    }

    /// <summary>Drops capture hooks, closes the file and restores defaults (tests).</summary>
    internal static void Reset()
    {
        CloseFile();
        lock (Gate)
        {
            Captures.Clear();
            _captureCount = 0;
        }

        MinimumLevel = LogLevel.Debug;
        ConsoleMinimumLevel = LogLevel.Info;
    }

    private static void Write(LogLevel level, string text)
    {
        text ??= string.Empty;
        Action<LogEntry>[] captures;
        lock (Gate)
        {
            captures = Captures.Count == 0 ? Array.Empty<Action<LogEntry>>() : Captures.ToArray();
            if (level >= MinimumLevel && _file == null && !(ConsoleEnabled && level >= ConsoleMinimumLevel))
            {
                // No sink takes the line: it is not formatted, and the next sink starts with no line to repeat.
                _repeats = 0;
                _lastText = null;
            }
            else if (level >= MinimumLevel)
            {
                // A line repeated frame after frame (a failing update, say) is written once, then counted.
                if (level == _lastLevel && text == _lastText)
                {
                    _repeats++;
                    if (_repeats % RepeatReportInterval == 0)
                    {
                        Emit(level, "[Log] The previous line was repeated " + _repeats + " times so far");
                    }
                }
                else
                {
                    FlushRepeats();
                    _lastLevel = level;
                    _lastText = text;
                    Emit(level, text);
                }
            }
        }

        if (captures.Length == 0)
        {
            return;
        }

        // The tag is cut out of the text only for a hook to read.
        var entry = new LogEntry(level, text, LogEntry.TagOf(text));
        foreach (var capture in captures)
        {
            capture(entry);
        }
    }

    private static void FlushRepeats()
    {
        if (_repeats > 0 && _repeats % RepeatReportInterval != 0)
        {
            Emit(_lastLevel, "[Log] The previous line was repeated " + _repeats + " times");
        }

        _repeats = 0;
    }

    private static void Emit(LogLevel level, string text)
    {
        var line = Format(level, text);
        if (ConsoleEnabled && level >= ConsoleMinimumLevel)
        {
            var console = level >= LogLevel.Warn ? Console.Error : Console.Out;
            console.WriteLine(line);
        }

        try
        {
            _file?.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A full or vanished disk must not take the game down with it; the console still has the line.
        }
    }

    // "stamp LEVEL text" in the kept line buffer (under the lock), grown for a longer text.
    private static ReadOnlySpan<char> Format(LogLevel level, string text)
    {
        var name = level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Info => "INFO ",
            LogLevel.Warn => "WARN ",
            _ => "ERROR",
        };
        const int Head = 23 + 1 + 5 + 1; // "yyyy-MM-dd HH:mm:ss.fff", a space, the level, a space
        if (_line.Length < Head + text.Length)
        {
            _line = new char[Math.Max(Head + text.Length, _line.Length * 2)];
        }

        DateTime.UtcNow.TryFormat(_line, out var written, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        _line[written++] = ' ';
        name.CopyTo(_line.AsSpan(written));
        written += name.Length;
        _line[written++] = ' ';
        text.CopyTo(_line.AsSpan(written));
        return _line.AsSpan(0, written + text.Length);
    }

    private sealed class CaptureHandle(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                Captures.Remove(sink);
                _captureCount = Captures.Count;
            }
        }
    }
}
