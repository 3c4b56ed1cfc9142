/*
 * Checks how TableUtil turns a table file into rows, and which exception and log entries each kind
 * of broken or missing file produces. A test opens a TableTestEnvironment, plants a built-in sheet
 * in packed form or as raw file text, calls a loader, then reads the result and the captured log.
 * The environment resets engine-wide state, so tests that use it belong to the Global collection,
 * whose tests xUnit does not run in parallel with each other.
 */
using tovask.Engine;
using tovask.Tools.TablePacker;

namespace tovask.Tests.Game.Tables;

[Collection("Global")]
public class TableUtilTests
{
    [Fact]
    public void Plain_sheet_text_in_place_of_a_table_file_fails_as_bad_Base64_with_a_preview()
    {
        using var env = new TableTestEnvironment();
        // The '-' is outside the Base64 alphabet, so this text fails at the first decoding step,
        // before any deciphering.
        TableTestEnvironment.UseBuiltInRaw("90_test", "id\tname\n1\tx-y\n");

        var ex = Assert.Throws<FormatException>(() => TableUtil.LoadLocalTable("90_test"));

        string path = ClientTableStorage.GetTableFilePath("90_test");
        Assert.Equal("Invalid Base64 table data. Table:90_test, Source:Resources, Path:" + path, ex.Message);
        Assert.NotNull(ex.InnerException);
        // Two entries are logged in a fixed order: the format step reports first, then the
        // surrounding load reports the exception it passes on. Both give the length of the raw
        // text, 14 characters.
        List<string> errors = env.Texts(LogLevel.Error).ToList();
        // The Korean reason says that the file is not an encrypted Base64 table file, or that a
        // wrong txt, tsv or html file is being read.
        Assert.Equal(
            "[TableUtil] Table Base64 format error.\nTable: 90_test\nSource: Resources\nPath: " + path + "\nLength: 14\n"
            + "Preview: id\\tname\\n1\\tx-y\\n\nReason: 암호화된 Base64 테이블 파일이 아니거나, 잘못된 txt/tsv/html 파일을 읽고 있습니다.",
            errors[0]);
        Assert.Equal(
            "[TableUtil] Table load failed.\nTable: 90_test\nSource: Resources\nPath: " + path + "\nUseEncrypt: True\nDataLength: 14\n"
            + "Preview: id\\tname\\n1\\tx-y\\n\nException: FormatException\nMessage: " + ex.Message,
            errors[1]);
    }

    /// <summary>
    /// The first file stops at the emptiness check. The second is valid Base64, so it gets past
    /// decoding and fails only when deciphered.
    /// </summary>
    [Theory]
    [InlineData("", "Table data is empty. Table:90_test, Source:Resources, Path:")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", "Table decrypt failed: settings mismatch. Table:90_test, Source:Resources. ")]
    public void Empty_and_undecipherable_files_fail_as_invalid_data(string fileText, string message)
    {
        using var env = new TableTestEnvironment();
        TableTestEnvironment.UseBuiltInRaw("90_test", fileText);

        var ex = Assert.Throws<InvalidDataException>(() => TableUtil.LoadLocalTable("90_test"));

        Assert.StartsWith(message, ex.Message, StringComparison.Ordinal);
        // Only the message for an empty file names the path, so the expected answer is taken from
        // whether the given prefix ends in "Path:".
        Assert.Equal(message.EndsWith("Path:", StringComparison.Ordinal), ex.Message.Contains(ClientTableStorage.GetTableFilePath("90_test"), StringComparison.Ordinal));
        Assert.Contains(env.Texts(LogLevel.Error), t => t.StartsWith("[TableUtil] Table load failed.\nTable: 90_test\nSource: Resources\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Base64_that_deciphers_to_nothing_fails_to_decrypt()
    {
        using var env = new TableTestEnvironment();
        // The cipher settings match here and the plain text is empty, so the message must lack the
        // "settings mismatch" wording.
        TableTestEnvironment.UseBuiltInRaw("90_test", Convert.ToBase64String(global::Aes.Encrypt(Array.Empty<byte>(), global::Aes.Type.Simple)));

        var ex = Assert.Throws<InvalidDataException>(() => TableUtil.LoadLocalTable("90_test"));
        Assert.StartsWith("Table decrypt failed. Table:90_test, Source:Resources", ex.Message);
    }

    [Fact]
    public void A_table_file_wrapped_over_lines_reads_like_the_unwrapped_one()
    {
        using var env = new TableTestEnvironment();
        string packed = SheetPacker.Encode("id\tname\n1\t검\n2\tb\n");
        // Ten is no multiple of four, so the breaks fall inside Base64 groups and decoding works
        // only if line breaks are ignored. The Korean name shows that multi-byte text survives.
        string wrapped = string.Join("\r\n", packed.Chunk(10).Select(c => new string(c)));
        TableTestEnvironment.UseBuiltInRaw("90_test", wrapped);

        List<TSVRow> rows = TableUtil.LoadLocalTable("90_test");

        Assert.Equal(new[] { "검", "b" }, rows.Select(r => r.GetString("name")));
    }

    [Fact]
    public async Task A_missing_built_in_sheet_names_the_sheet_twice_and_fails_as_not_found()
    {
        using var env = new TableTestEnvironment();

        await Assert.ThrowsAsync<FileNotFoundException>(() => TableUtil.LoadLocalTableAsync("91_absent"));

        List<string> errors = env.Texts(LogLevel.Error).ToList();
        // The sheet name appears once as the table and once as the resource path.
        Assert.Equal("[TableUtil] Resources table is null. Table:91_absent, ResourcesPath:91_absent", errors[0]);
        Assert.StartsWith("[TableUtil] Table load failed.\nTable: 91_absent\nSource: Resources\n", errors[1]);
    }

    [Fact]
    public async Task Without_a_downloaded_file_the_worker_refuses_and_the_sync_loader_reads_the_built_in_copy()
    {
        using var env = new TableTestEnvironment();
        TableTestEnvironment.UseBuiltIn("90_test", "id\n4\n");

        // The async loader throws although a built-in copy exists; falling back is left to the
        // synchronous one.
        await Assert.ThrowsAsync<FileNotFoundException>(() => TableUtil.LoadStaticTableAsync("90_test"));
        List<TSVRow> rows = TableUtil.LoadStaticTable("90_test");

        Assert.Equal(4, rows.Single().GetInt("id"));
        // Both calls log the fallback warning, including the one that then throws, hence two.
        Assert.Equal(2, env.Texts(LogLevel.Warn).Count(t => t.StartsWith("[TableUtil] Static file is not exist. Fallback to Resources. Table:90_test, Path:", StringComparison.Ordinal)));
        Assert.Contains(env.Texts(LogLevel.Error), t => t.Contains("\nSource: ResourcesFallback\n", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("a\tb\r\nc", "a\\tb\\r\\nc")]
    public void Previews_show_control_characters_as_escapes(string? text, string expected) =>
        Assert.Equal(expected, TableUtil.GetPreview(text));

    /// <summary>
    /// The default limit is 120 characters, with the dots added on top. A text exactly as long as
    /// the limit stays whole.
    /// </summary>
    [Fact]
    public void Long_previews_are_cut_at_the_limit()
    {
        string text = new('x', 200);
        Assert.Equal(new string('x', 120) + "...", TableUtil.GetPreview(text));
        Assert.Equal(text, TableUtil.GetPreview(text, 200));
    }

    /// <summary>
    /// Folder parts are cut off at either kind of slash, so a name cannot lead out of the table
    /// folder. The extension is added only when missing, in any letter case.
    /// </summary>
    [Theory]
    [InlineData("01_wealth", "01_wealth.txt")]
    [InlineData("sub/dir/01_wealth.TXT", "01_wealth.TXT")]
    [InlineData("..\\..\\01_wealth", "01_wealth.txt")]
    public void Downloaded_files_stay_in_the_table_folder(string name, string fileName)
    {
        using var env = new TableTestEnvironment();
        Assert.Equal(Path.Combine(env.DataFolder, "Assets", "Table", fileName), ClientTableStorage.GetTableFilePath(name));
    }
}
