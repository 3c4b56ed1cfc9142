/*
 * Compares what class summaries claim about their file count with the number of files that really
 * declare the class. WrongClaims does the work on plain text with two regular expressions, without
 * compiling anything. One test feeds it small made-up sources to prove that the check itself can
 * fail, and the other feeds it the repository's src folder.
 */
using System.Text.RegularExpressions;

namespace tovask.Tests.Game.Foundation;

/// <summary>
/// A class summary that says why the class stays whole tells how many files it is in: "Kept whole" for one, "Kept as
/// one class in N files" for a partial class over N. The check reads the sources of the engine, the back end and the
/// game.
/// </summary>
public sealed partial class ClassSummaryTests
{
    /// <summary>
    /// Captures the bare type name without its namespace, so partial types that share a name are
    /// counted together.
    /// </summary>
    [GeneratedRegex(@"\bpartial\s+(?:class|struct|record)\s+(\w+)")]
    private static partial Regex PartialDeclaration();

    /// <summary>
    /// Group 1 is filled only by the "one class in N files" wording, and group 2 is the type name.
    /// The lazy middle part runs over the rest of the summary to the first type declaration that
    /// starts a line.
    /// </summary>
    [GeneratedRegex(@"Kept (?:as one class in (\w+) files|whole)(?:.|\n)*?\n[ \t]*(?:(?:public|internal|private|protected|static|sealed|abstract|partial)\s+)*(?:class|struct|record)\s+(\w+)")]
    private static partial Regex KeptClaim();

    /// <summary>
    /// A word's index is its value. A word missing here, or a figure such as "2", gives -1, which
    /// matches no real count and is therefore reported.
    /// </summary>
    private static readonly string[] Numbers = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten" };

    /// <summary>Each claim that does not match its class's files: "file: Class claims N, has M".</summary>
    private static List<string> WrongClaims(IReadOnlyList<(string Path, string Text)> files)
    {
        // Maps a type name to the set of paths declaring it, so two partial declarations in one
        // file count once.
        var partialFiles = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (path, text) in files)
        {
            foreach (Match match in PartialDeclaration().Matches(text))
            {
                if (!partialFiles.TryGetValue(match.Groups[1].Value, out var set))
                {
                    partialFiles[match.Groups[1].Value] = set = new HashSet<string>(StringComparer.Ordinal);
                }

                set.Add(path);
            }
        }

        // Claims are judged in a second pass because a class's count is complete only after every
        // file has been scanned.
        var wrong = new List<string>();
        foreach (var (path, text) in files)
        {
            foreach (Match match in KeptClaim().Matches(text))
            {
                var claimed = match.Groups[1].Success ? Array.IndexOf(Numbers, match.Groups[1].Value) : 1;
                var name = match.Groups[2].Value;
                // A type with no partial declaration lives in one file, which is what "Kept whole"
                // claims.
                var actual = partialFiles.TryGetValue(name, out var set) ? set.Count : 1;
                if (claimed != actual)
                {
                    wrong.Add(FormattableString.Invariant($"{path}: {name} claims {claimed}, has {actual}"));
                }
            }
        }

        return wrong;
    }

    [Theory]
    [InlineData("/// Kept whole: the record and the class state.\npublic partial class A { }", "/// x\npartial class A { }", "A.cs: A claims 1, has 2")]
    [InlineData("/// Kept as one class in two files (x apart): one state.\npublic partial class A { }", "partial class B { }", "A.cs: A claims 2, has 1")]
    [InlineData("/// Kept as one class in two files (x apart): y.\npublic partial class A { }", "partial class A { }", null)]
    [InlineData("/// Kept whole: one state.\npublic sealed class A { }", "class B { }", null)]
    public void A_claim_is_checked_against_the_files_its_class_is_declared_in(string first, string second, string? expected)
    {
        var wrong = WrongClaims(new[] { ("A.cs", first), ("A.More.cs", second) });
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, wrong);
    }

    [Fact]
    public void Every_summary_that_keeps_a_class_whole_counts_its_files()
    {
        var root = Path.Combine(tovask.Engine.TestFolders.RepositoryRoot(), "src");
        // Build output under obj is left out, as sources generated there could add partial
        // declarations to the counts.
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)))
            .ToList();
        // Without this a wrong root or filter would give an empty list, and the check below would
        // pass without testing anything.
        Assert.Contains(files, f => f.Item1.EndsWith("Turn/TurnEngine.cs", StringComparison.Ordinal));
        Assert.Empty(WrongClaims(files));
    }
}
