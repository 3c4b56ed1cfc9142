using System.Runtime.Versioning;

namespace tovask.Engine;

/// <summary>The repository's own folder, and folders with awkward properties for tests of how code copes with places it
/// cannot use.</summary>
public static class TestFolders
{
    private static string? _repositoryRoot;

    /// <summary>The repository's root, the folder of the solution file, found above the test binaries.</summary>
    public static string RepositoryRoot()
    {
        if (_repositoryRoot != null)
        {
            return _repositoryRoot;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovask.sln")))
            {
                return _repositoryRoot = dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (with Tovask.sln) was not found above " + AppContext.BaseDirectory);
    }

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
