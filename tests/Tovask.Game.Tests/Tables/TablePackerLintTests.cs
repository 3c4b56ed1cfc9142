/*
 * Runs the packer's entry point in process against a temporary copy of the repository's sheets and
 * checks its exit code and error output. ShippedCopy builds the input, with one cell changed if
 * asked, and Run calls the program while capturing what it writes to the error stream. Each fault
 * goes through a lint-only run and a real packing run, which must reject it in the same way.
 */
using tovask.Tools.TablePacker;

namespace tovask.Tests.Game.Tables;

/// <summary>The packer runs the content rules: a sheet they reject is named with its row and column, and nothing is packed.</summary>
[Collection("Global")]
public sealed class TablePackerLintTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tovask-packer-lint-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    /// <summary>A copy of the shipped sheets and string tables with one cell changed (none when <paramref name="sheet"/> is null).</summary>
    private string ShippedCopy(string? sheet = null, string? id = null, string? column = null, string? value = null)
    {
        string repository = tovask.Engine.TestFolders.RepositoryRoot();
        string sheets = Path.Combine(_root, "tables");
        Directory.CreateDirectory(sheets);
        foreach (string file in Directory.GetFiles(Path.Combine(repository, "data", "tables"), "*.tsv"))
        {
            File.Copy(file, Path.Combine(sheets, Path.GetFileName(file)));
        }

        // The string tables go into a localization folder beside the sheets, the same layout as
        // under the repository's data folder.
        string texts = Path.Combine(_root, "localization");
        Directory.CreateDirectory(texts);
        foreach (string file in Directory.GetFiles(Path.Combine(repository, "data", "localization"), "*.tsv"))
        {
            File.Copy(file, Path.Combine(texts, Path.GetFileName(file)));
        }

        if (sheet != null)
        {
            string path = Path.Combine(sheets, sheet + ".tsv");
            string[] lines = File.ReadAllLines(path);
            int at = Array.IndexOf(lines[0].Split('\t'), column);
            Assert.True(at >= 0, column + " is not a column of " + sheet);
            // The tab after the id makes the whole first cell match, so a longer id with the same
            // beginning is not taken. Row 0 is the header, hence the check for more than 0. Both
            // assertions make a stale test case fail with a clear message.
            int row = Array.FindIndex(lines, l => l.StartsWith(id + "\t", StringComparison.Ordinal));
            Assert.True(row > 0, id + " is not a row of " + sheet);
            string[] cells = lines[row].Split('\t');
            cells[at] = value!;
            lines[row] = string.Join('\t', cells);
            File.WriteAllLines(path, lines);
        }

        return sheets;
    }

    private static (int Code, string Errors) Run(params string[] args)
    {
        TextWriter saved = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            // Tuple parts are evaluated from left to right, so Main has finished before the
            // captured text is read.
            return (Program.Main(args), errors.ToString());
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is restored even if Main throws.
            Console.SetError(saved);
        }
    }

    [Fact]
    public void The_shipped_sheets_pass_the_lint()
    {
        var (code, errors) = Run("--sheets", ShippedCopy(), "--lint");

        // The captured errors serve as the failure message, so a bad shipped sheet is named in the
        // test result.
        Assert.True(code == 0, errors);
    }

    /// <summary>
    /// The cases cover a missing reference, a rule about effects, a malformed number and a bad part
    /// in a list cell. For price 8;1x only the part 1x is quoted, not the whole cell.
    /// </summary>
    public static readonly TheoryData<string, string, string, string, string> Faults = new()
    {
        { "301_slotStage", "301001001", "enemy", "102009999", "301_slotStage line 2 (id 301001001) column enemy: enemy 102009999 does not exist" },
        { "113_stageConditionalEffect", "113000004", "triggerType", "21", "113_stageConditionalEffect line 5 (id 113000004) column triggerType: a repeat of the source action can never fire" },
        { "301_slotStage", "301001001", "enemyLv", "2O", "301_slotStage line 2 (id 301001001) column enemyLv: '2O' is not a number" },
        { "104_symbolItem", "104001001", "price", "8;1x", "104_symbolItem line 2 (id 104001001) column price: '1x' is not a number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_sheet_the_lint_rejects_is_named_and_nothing_is_packed(string sheet, string id, string column, string value, string expected)
    {
        string sheets = ShippedCopy(sheet, id, column, value);
        string assets = Path.Combine(_root, "assets");
        string settings = Path.Combine(AppContext.BaseDirectory, BuildSettings.RelativePath);

        var lint = Run("--sheets", sheets, "--lint");
        // Valid settings are passed so that the sheet is the only cause of failure. This run has
        // no --lint switch, which shows that packing applies the rules by itself.
        var pack = Run("--sheets", sheets, "--settings", settings, "--out", assets);

        Assert.Equal(1, lint.Code);
        Assert.Contains(expected, lint.Errors, StringComparison.Ordinal);
        Assert.Equal(1, pack.Code);
        Assert.Contains(expected, pack.Errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(assets, "tables")));
    }
}
