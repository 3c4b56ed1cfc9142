namespace tovask.Tests.Flow;

/// <summary>The repository's kept input scripts (the "flows" folder beside the solution), found above the test binaries.</summary>
internal static class KeptFlows
{
    /// <summary>The "flows" folder of the repository.</summary>
    public static string Folder { get; } = FindFolder();

    /// <summary>The text of the kept script <paramref name="fileName"/> (for example "lobby.script").</summary>
    public static string Read(string fileName) => File.ReadAllText(System.IO.Path.Combine(Folder, fileName));

    /// <summary>The lines of the kept script <paramref name="fileName"/>.</summary>
    public static string[] ReadLines(string fileName) => File.ReadAllLines(System.IO.Path.Combine(Folder, fileName));

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var flows = System.IO.Path.Combine(dir.FullName, "flows");
            if (Directory.Exists(flows) && File.Exists(System.IO.Path.Combine(dir.FullName, "Tovask.sln")))
            {
                return flows;
            }
        }

        throw new DirectoryNotFoundException("The flows folder was not found above " + AppContext.BaseDirectory);
    }
}
