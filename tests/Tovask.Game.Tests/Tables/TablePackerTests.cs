/*
 * Covers the table packer's file handling: reading sheets from a folder, writing the built-in and
 * downloaded sets, and refusing bad input. Tests write tiny sheets into a temporary folder, pass
 * the result of ReadSheets to one of the writers, and inspect the files and the returned counts.
 * PackResult holds the numbers of files written, left unchanged and removed, in that order.
 */
using tovask.Tools.TablePacker;

namespace tovask.Tests.Game.Tables;

public class TablePackerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tovask-packer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    /// <summary>
    /// Writes each pair as a .tsv file and returns the folder. Called without sheets it still
    /// creates the folder, for tests that place raw bytes there themselves.
    /// </summary>
    private string Sheets(params (string name, string text)[] sheets)
    {
        string folder = Path.Combine(_root, "sheets");
        Directory.CreateDirectory(folder);
        foreach ((string name, string text) in sheets)
        {
            File.WriteAllText(Path.Combine(folder, name + ".tsv"), text);
        }

        return folder;
    }

    [Fact]
    public void Packed_files_decipher_to_the_sheet_and_repacking_unchanged_sheets_touches_nothing()
    {
        string folder = Sheets(("01_a", "id\tname\n1\t검\n"), ("02_b", "id\n2\n"));
        string assets = Path.Combine(_root, "assets");

        PackResult first = SheetPacker.WriteBuiltIn(SheetPacker.ReadSheets(folder), assets);
        string packed = Path.Combine(assets, "tables", "01_a.txt");
        DateTime written = File.GetLastWriteTimeUtc(packed);
        // The file is dated back five minutes so that a rewrite would show. Without this, two
        // quick writes could carry the same time stamp and pass unnoticed.
        File.SetLastWriteTimeUtc(packed, written.AddMinutes(-5));
        PackResult second = SheetPacker.WriteBuiltIn(SheetPacker.ReadSheets(folder), assets);

        Assert.Equal(new PackResult(2, 0, 0), first);
        Assert.Equal(new PackResult(0, 2, 0), second);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(packed));
        // The sheet includes a non-ASCII character, so the round trip also checks the text
        // encoding.
        string text = TableUtil.DecryptTableData(File.ReadAllText(packed), "01_a", packed, TableUtil.SourceResources);
        Assert.Equal("id\tname\n1\t검\n", text);
    }

    [Fact]
    public void Sheets_that_are_gone_lose_their_packed_files()
    {
        string assets = Path.Combine(_root, "assets");
        SheetPacker.WriteBuiltIn(SheetPacker.ReadSheets(Sheets(("01_a", "id\n1\n"), ("02_b", "id\n2\n"))), assets);
        File.Delete(Path.Combine(_root, "sheets", "02_b.tsv"));

        // 01_a is unchanged and the packed 02_b has lost its sheet, which gives 0 written, 1
        // unchanged and 1 removed.
        Assert.Equal(new PackResult(0, 1, 1), SheetPacker.WriteBuiltIn(SheetPacker.ReadSheets(Path.Combine(_root, "sheets")), assets));
        Assert.False(File.Exists(Path.Combine(assets, "tables", "02_b.txt")));
    }

    [Fact]
    public void The_downloaded_set_has_a_manifest_and_one_file_per_sheet()
    {
        SheetPacker.WriteDownloaded(SheetPacker.ReadSheets(Sheets(("01_a", "id\n1\n"))), _root);

        Assert.True(File.Exists(Path.Combine(_root, "Assets", "TableManifest.json")));
        Assert.True(new FileInfo(Path.Combine(_root, "Assets", "Table", "01_a.txt")).Length > 0);
    }

    [Fact]
    public void Sheets_with_a_byte_order_mark_or_bad_UTF8_are_refused_by_name()
    {
        string folder = Sheets();
        // These bytes are the UTF-8 byte order mark followed by "id".
        File.WriteAllBytes(Path.Combine(folder, "01_bom.tsv"), new byte[] { 0xEF, 0xBB, 0xBF, (byte)'i', (byte)'d' });
        var bom = Assert.Throws<InvalidDataException>(() => SheetPacker.ReadSheets(folder));
        Assert.Contains("01_bom.tsv", bom.Message);

        // The first bad file has to go, or the second read could fail on it again.
        File.Delete(Path.Combine(folder, "01_bom.tsv"));
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, so the text is
        // invalid.
        File.WriteAllBytes(Path.Combine(folder, "02_bad.tsv"), new byte[] { (byte)'i', 0xC3, 0x28 });
        Assert.Contains("02_bad.tsv", Assert.Throws<InvalidDataException>(() => SheetPacker.ReadSheets(folder)).Message);
    }

    /// <summary>
    /// Usage errors return 2, apart from the 1 given for a rejected sheet. The cases are no
    /// arguments, an option without its value and an unknown option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "--sheets" }, 2)]
    [InlineData(new[] { "--bogus", "x" }, 2)]
    public void Bad_arguments_print_usage(string[] args, int code) => Assert.Equal(code, Program.Main(args));
}
