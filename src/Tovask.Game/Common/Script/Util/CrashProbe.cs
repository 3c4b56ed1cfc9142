using System.Globalization;
using System.Text;
using tovask.Engine;

/// <summary>
/// A breadcrumb file that keeps the last mark written before a crash ("last_crash_probe.txt" in the data folder).
/// Main thread; never fails.
/// </summary>
public static class CrashProbe
{
    public static string Path => System.IO.Path.Combine(Application.PersistentDataPath, "last_crash_probe.txt");

    /// <summary>Logs the mark as a warning and makes it the whole content of the probe file.</summary>
    public static void Mark(string message)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss.fff}] {1}", DateTime.Now, message);
        Log.Warn("[CrashProbe] " + line);
        try
        {
            File.WriteAllText(Path, line, new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The probe must never become the crash.
        }
    }
}
