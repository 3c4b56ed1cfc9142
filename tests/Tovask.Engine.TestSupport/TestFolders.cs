using System.Runtime.Versioning;

namespace tovask.Engine;

/// <summary>Folders with awkward properties for tests of how code copes with places it cannot use.</summary>
public static class TestFolders
{
    /// <summary>Makes <paramref name="dir"/> a folder in which no file can be made, whoever runs the test, and returns
    /// it; returns a system folder instead where file modes do not bind (as for the root user).</summary>
    [UnsupportedOSPlatform("windows")]
    public static string ReadOnlyFolder(string dir)
    {
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(dir, "probe"), string.Empty);
            File.Delete(Path.Combine(dir, "probe"));
            return "/sys/kernel";
        }
        catch (UnauthorizedAccessException)
        {
            return dir;
        }
    }
}
