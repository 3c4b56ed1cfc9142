using tovask.ContentLint;

namespace tovask.Tests.Game.Content;

/// <summary>The content as shipped in the repository, read once per test run.</summary>
public static class ShippedContent
{
    private static ContentSet? _shipped;

    public static ContentSet Set => _shipped ??= ContentSet.Load(RepositoryRoot());

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "data", "tables")) && File.Exists(Path.Combine(dir.FullName, "Tovask.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (with data/tables) was not found above " + AppContext.BaseDirectory);
    }
}
