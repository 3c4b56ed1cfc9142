using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tovask.Engine;

namespace tovask.Backend.Analytics;

/// <summary>
/// Appends one JSON object per line to a file of the data folder's "logs" folder. The file name is fixed by the
/// caller's constant; nothing an event carries ever becomes part of the path, so nothing is written outside the data
/// folder. Each line is written and closed at once, so a crash loses at most the line being written. Main thread only.
/// </summary>
public static class JsonLinesFile
{
    public const string LogsFolderName = "logs";

    /// <summary>The full path of <paramref name="fileName"/> in the data folder's logs folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(Application.PersistentDataPath, LogsFolderName, fileName);

    /// <summary>Appends <paramref name="line"/> to the file; an input-output failure is logged and the line dropped.</summary>
    public static void Append(string fileName, JObject line)
    {
        var path = PathOf(fileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line.ToString(Formatting.None) + "\n");
        }
        catch (IOException ex)
        {
            Log.Warn("[Analytics] Could not write " + path + ": " + ex.Message);
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warn("[Analytics] Could not write " + path + ": " + ex.Message);
        }
    }
}
