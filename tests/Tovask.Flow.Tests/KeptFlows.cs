namespace tovask.Tests.Flow;

/// <summary>The repository's kept input scripts (the "flows" folder beside the solution), found above the test binaries.</summary>
internal static class KeptFlows
{
    /// <summary>The "flows" folder of the repository.</summary>
    public static string Folder { get; } = System.IO.Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), "flows");

    /// <summary>The text of the kept script <paramref name="fileName"/> (for example "lobby.script").</summary>
    public static string Read(string fileName) => File.ReadAllText(System.IO.Path.Combine(Folder, fileName));

    /// <summary>The lines of the kept script <paramref name="fileName"/>.</summary>
    public static string[] ReadLines(string fileName) => File.ReadAllLines(System.IO.Path.Combine(Folder, fileName));
}
