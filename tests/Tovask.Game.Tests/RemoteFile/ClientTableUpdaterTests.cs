/*
 * Checks how client data tables are brought up to date from a manifest, against a test server and
 * real folders on disk. The smaller tests cover the pure steps: cache key, file names, merging of
 * entries and version comparison. The larger ones call Publish, which puts texts on the server and
 * returns a manifest that describes them truthfully, then pass that manifest to UpdateAsync and
 * look at the result, the folders and the server's request counts. Tests of fallback or reuse
 * first commit a good set, because a cached set is accepted only under the key it was committed
 * with.
 */
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Up = tovask.FirebaseClientTableUpdater;

namespace tovask.Tests.Game.RemoteFile;

public sealed class ClientTableUpdaterTests : DownloadTest
{
    private const string Key = "ANDROID|0.1.0|live";

    /// <summary>
    /// Platform is trimmed and upper-cased, environment trimmed and lower-cased. A null part gets a
    /// default, but a blank version does not: null gives 0.0.0, while two spaces trim to nothing
    /// and leave "ANDROID||live".
    /// </summary>
    [Theory]
    [InlineData("android", "1.2.3", "LIVE", "ANDROID|1.2.3|live")]
    [InlineData(null, null, null, "UNKNOWN|0.0.0|live")]
    [InlineData("ANDROID", "  ", "live", "ANDROID||live")]
    [InlineData(" ios ", " 2.0 ", " Stage ", "IOS|2.0|stage")]
    public void The_cache_key_joins_platform_version_and_environment(string? platform, string? version, string? environment, string expected) =>
        Assert.Equal(expected, Up.BuildCacheContextKey(platform, version, environment));

    /// <summary>
    /// Folders are cut off whichever slash is used, so a name cannot choose a subfolder. The
    /// extension test ignores case and keeps the given spelling: "01_wealth.TXT" gains no second
    /// ".txt".
    /// </summary>
    [Theory]
    [InlineData("01_wealth", "01_wealth.txt")]
    [InlineData("01_wealth.txt", "01_wealth.txt")]
    [InlineData("01_wealth.TXT", "01_wealth.TXT")]
    [InlineData("tables/01_wealth.txt", "01_wealth.txt")]
    [InlineData("tables\\01_wealth", "01_wealth.txt")]
    public void Table_names_normalise_to_a_file_directly_in_the_table_folder(string name, string expected)
    {
        Assert.Equal(expected, ClientTableStorage.NormalizeFileName(name));
        Assert.Equal(Path.Combine(DataFolder, "Assets", "Table", expected), ClientTableStorage.GetTableFilePath(name));
    }

    /// <summary>
    /// GetTableFiles yields statics before files, so "A.TXT" with url 2 is the later entry and
    /// replaces "a.txt" at index 0. Names are compared without case, "b" gains its extension and
    /// the empty name is dropped.
    /// </summary>
    [Fact]
    public void The_last_entry_of_a_name_wins_at_the_place_of_the_first()
    {
        var manifest = new ClientTableManifest
        {
            statics = [new() { fileName = "a.txt", url = "1" }, new() { fileName = "b" }, new() { fileName = string.Empty }],
            files = [new() { fileName = "A.TXT", url = "2" }],
        };

        var files = ClientTableCacheValidator.NormalizeManifestFiles(manifest.GetTableFiles());

        Assert.Equal(["A.TXT", "b.txt"], files.Select(f => f.fileName));
        Assert.Equal("2", files[0].url);
    }

    /// <summary>
    /// The manifest has an empty url in all three rows, so the first two codes also show that the
    /// version and schema checks come before the url check. The first entry is complete, yet it is
    /// not requested: the whole list is checked before any transfer. With no earlier set to fall
    /// back on, success is false.
    /// </summary>
    [Theory]
    [InlineData(1, "1.0.10", "1.0.9", "ClientVersionTooLow: 1.0.9 < 1.0.10")]
    [InlineData(2, "", "1.0.9", "UnsupportedSchemaVersion: 2")]
    [InlineData(1, "", "1.0.9", "TableFileUrlEmpty: 02_b.txt")]
    public void A_manifest_that_cannot_be_used_falls_back_with_its_code_before_any_file_changes(int schema, string min, string appVersion, string code)
    {
        Up.ApplicationVersion = appVersion;
        var manifest = new ClientTableManifest { schemaVersion = schema, minClientVersion = min };
        manifest.files = [new() { fileName = "01_a", url = Server.UrlOf("01_a.txt"), byteSize = 1, md5 = new string('0', 32) },
                          new() { fileName = "02_b", url = string.Empty, byteSize = 1, md5 = new string('0', 32) }];

        var result = Run(() => Up.UpdateAsync(manifest, Key, null));

        Assert.Equal(code, result.errorCode);
        Assert.False(result.success);
        Assert.False(Directory.Exists(ClientTableStorage.StagingTableDirectory));
        Assert.Equal(0, Server.TotalRequests);
    }

    /// <summary>
    /// Entries with an empty or null name are dropped before the list is judged, so two such
    /// entries count as no files at all, even though they carry urls.
    /// </summary>
    [Fact]
    public void A_manifest_whose_only_entries_have_no_file_name_falls_back_with_ManifestFileListEmpty()
    {
        var manifest = new ClientTableManifest { schemaVersion = 1 };
        manifest.files = [new() { fileName = string.Empty, url = "x" }, new() { fileName = null!, url = "y", byteSize = 1 }];

        Assert.Equal("ManifestFileListEmpty", Run(() => Up.UpdateAsync(manifest, Key, null)).errorCode);
        Assert.False(Directory.Exists(ClientTableStorage.StagingTableDirectory));

        // A nameless entry beside unsafe ones is passed over; the unsafe one is still refused before any fetch.
        manifest.files = [new() { fileName = string.Empty, url = "x" }, new() { fileName = "../02_b", url = "y", byteSize = 1, md5 = new string('0', 32) }];
        Assert.Equal("TableFileNameInvalid: ../02_b", Run(() => Up.UpdateAsync(manifest, Key, null)).errorCode);
        Assert.Equal(0, Server.TotalRequests);
    }

    /// <summary>
    /// Parts compare as numbers, so 1.0.10 is not below 1.0.9. A missing part ranks below zero,
    /// which makes 1.2 lower than 1.2.0. Text such as "abc", or a single number such as "1" against
    /// "2", gives false, so it never blocks an update.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("1.0.10", "1.0.9", false)]
    [InlineData("1.0.9", "abc", false)]
    [InlineData("1", "2", false)]
    [InlineData("2.0.0.1", "2.0.0.2", true)]
    public void Versions_compare_part_by_part_as_numbers(string current, string min, bool lower) =>
        Assert.Equal(lower, Up.IsCurrentVersionLower(current, min));

    [Fact]
    public void An_update_downloads_verifies_and_commits_and_a_second_identical_one_downloads_nothing()
    {
        var manifest = Publish("r1", ("01_a", "alpha"), ("02_b", "bravo"), ("03_c", "charlie"));
        var progress = new List<Up.ProgressInfo>();

        var first = Run(() => Up.UpdateAsync(manifest, Key, progress.Add));

        Assert.True(first.success);
        Assert.Equal(string.Empty, first.errorCode);
        // alpha, bravo and charlie are 5 + 5 + 7 = 17 bytes.
        Assert.Equal((3, 17L), (first.downloadFileCount, first.totalDownloadBytes));
        Assert.Equal("bravo", File.ReadAllText(ClientTableStorage.GetTableFilePath("02_b")));
        // Publish leaves cacheContextKey unset, so the key found in the saved manifest was stamped
        // there by the update. Later fallback decisions depend on it.
        Assert.Equal(Key, JsonConvert.DeserializeObject<ClientTableManifest>(File.ReadAllText(ClientTableStorage.LocalManifestPath))!.cacheContextKey);
        Assert.False(Directory.Exists(ClientTableStorage.StagingTableDirectory));
        Assert.False(Directory.Exists(ClientTableStorage.BackupTableDirectory));
        Assert.Equal(new Up.ProgressInfo(3, 3, 17, 17, string.Empty), progress[^1]);
        Assert.True(Up.IsRemoteTableReady);
        Assert.True(Up.HasValidCachedTable("01_a"));
        Assert.True(Up.UseCachedTable("03_c.txt"));
        var manifestWritten = File.GetLastWriteTimeUtc(ClientTableStorage.LocalManifestPath);

        var second = Run(() => Up.UpdateAsync(Publish("r1", ("01_a", "alpha"), ("02_b", "bravo"), ("03_c", "charlie")), Key, null));

        // An identical set reports skipped and not usedCache: the latter marks a fallback to the
        // earlier set after a manifest or download failed.
        Assert.True(second.success && second.skipped && !second.usedCache);
        Assert.Equal((string.Empty, 0), (second.errorCode, second.downloadFileCount));
        // The server counts across both updates, so 3 means the second one asked for nothing. The
        // unchanged write time below shows that it did not rewrite the manifest either.
        Assert.Equal(3, Server.TotalRequests);
        Assert.Equal(manifestWritten, File.GetLastWriteTimeUtc(ClientTableStorage.LocalManifestPath));
    }

    /// <summary>
    /// Reuse goes by content and not by url: 01_a has a new address under r2 but the same bytes, so
    /// it is not fetched. The new set replaces the old one as a whole, which is why 03_c
    /// disappears.
    /// </summary>
    [Fact]
    public void A_changed_revision_downloads_only_the_changed_file_and_drops_files_it_no_longer_lists()
    {
        Run(() => Up.UpdateAsync(Publish("r1", ("01_a", "alpha"), ("02_b", "bravo"), ("03_c", "charlie")), Key, null));

        var result = Run(() => Up.UpdateAsync(Publish("r2", ("01_a", "alpha"), ("02_b", "BRAVO!")), Key, null));

        Assert.True(result.success);
        Assert.Equal(1, result.downloadFileCount);
        // One request from the first update under r1 and one from the second under r2.
        Assert.Equal(2, Server.RequestCount("r2/02_b.txt") + Server.RequestCount("r1/02_b.txt"));
        Assert.Equal(0, Server.RequestCount("r2/01_a.txt"));
        Assert.Equal(["01_a.txt", "02_b.txt"], Snapshot(ClientTableStorage.TableDirectory).Keys);
        Assert.Equal("BRAVO!", File.ReadAllText(ClientTableStorage.GetTableFilePath("02_b")));
    }

    /// <summary>
    /// The texts are beginnings of the expected code, since some go on with details that vary, such
    /// as the actual digest. Codes that start with TableDownloadFailed arise during a transfer; the
    /// others come from checking the manifest. In the last row the total is 5 bytes for 01_a plus
    /// the declared 1000000000000005 - 5.
    /// </summary>
    public static readonly TheoryData<string, string> BrokenFiles = new()
    {
        { "size", "TableDownloadFailed: ByteSizeMismatch expected:10, actual:7" },
        { "md5", "TableDownloadFailed: MD5Mismatch expected:00000000000000000000000000000000, actual:" },
        { "missing", "TableDownloadFailed: RequestFailed: 02_b.txt, HTTP/1.1 404" },
        { "cut", "TableDownloadFailed: RequestFailed: 02_b.txt, " },
        { "stall", "TableDownloadFailed: RequestFailed: 02_b.txt, Request timeout" },
        { "oversized", "TableDownloadFailed: ResponseTooLarge: 02_b.txt, more than 3 bytes" },
        { "no size", "TableFileSizeMissing: 04_d" },
        { "no digest", "TableFileDigestMissing: 02_b" },
        { "folder", "TableFileNameInvalid: ../02_b" },
        { "twice", "TableFileNameDuplicate: 01_A.txt" },
        { "too large", "TableDownloadTooLarge: 1000000000000005 bytes, at most 67108864" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_download_leaves_the_active_set_and_its_manifest_unchanged_and_no_staging_folder(string fault, string code)
    {
        Run(() => Up.UpdateAsync(Publish("r1", ("01_a", "alpha"), ("02_b", "bravo")), Key, null));
        var tables = Snapshot(ClientTableStorage.TableDirectory);
        string manifestText = File.ReadAllText(ClientTableStorage.LocalManifestPath);
        // With a stall the request time-out is short, so the other file stays unchanged and only the stalled one is fetched.
        var next = Publish("r2", ("01_a", fault == "stall" ? "alpha" : "ALPHA"), ("02_b", "1234567"));
        // Publish has already filled in the true size and digest, so each case below spoils one
        // thing and leaves the rest valid.
        var entry = next.files[1];
        byte[] bytes = Encoding.UTF8.GetBytes("1234567");
        switch (fault)
        {
            case "size":
                entry.byteSize = 10;
                break;
            case "md5":
                entry.md5 = new string('0', 32);
                break;
            case "missing":
                Server.Remove("r2/02_b.txt");
                break;
            case "cut":
                Server.PutCut("r2/02_b.txt", bytes, 3);
                break;
            case "stall":
                ClientTableParallelDownloader.RequestTimeoutSeconds = 0.3;
                Server.PutStalled("r2/02_b.txt", bytes, 3);
                break;
            case "oversized":
                // The answer goes on past the size its entry declares: the transfer stops there.
                entry.byteSize = 3;
                break;
            // The code quotes the name as the manifest gives it, so "04_d" appears without an
            // extension.
            case "no size":
                entry.fileName = "04_d";
                entry.byteSize = 0;
                break;
            case "no digest":
                entry.md5 = string.Empty;
                break;
            case "folder":
                entry.fileName = "../02_b";
                break;
            // "01_A.txt" and "01_a" come to the same file once the extension is added and case is
            // ignored. NormalizeManifestFiles would merge the two, but an update refuses the
            // manifest.
            case "twice":
                next.files.Add(new ClientTableFileInfo { fileName = "01_A.txt", url = entry.url, byteSize = entry.byteSize, md5 = entry.md5 });
                break;
            case "too large":
                entry.byteSize = 1_000_000_000_000_000;
                break;
        }

        // Counted after the first update, so the comparison below sees only requests made by the
        // second.
        int requests = Server.TotalRequests;

        var result = Run(() => Up.UpdateAsync(next, Key, null));

        Assert.StartsWith(code, result.errorCode);
        if (!code.StartsWith("TableDownloadFailed", StringComparison.Ordinal))
        {
            Assert.Equal(requests, Server.TotalRequests); // refused before anything is fetched
        }

        // A fallback reports success together with a non-empty errorCode, so the code alone does
        // not tell a caller that no tables are usable.
        Assert.True(result.success && result.usedCache, "the earlier set under the same key is accepted");
        Assert.Equal(tables, Snapshot(ClientTableStorage.TableDirectory));
        Assert.Equal(manifestText, File.ReadAllText(ClientTableStorage.LocalManifestPath));
        Assert.False(Directory.Exists(ClientTableStorage.StagingTableDirectory));
        Assert.False(Directory.Exists(ClientTableStorage.BackupTableDirectory));
    }

    /// <summary>
    /// The limit is 5 bytes. The first 3 fit; the next 5 would make 8, so that chunk is refused
    /// whole and the file keeps "abc" instead of being filled up to "abcde".
    /// </summary>
    [Fact]
    public void A_body_longer_than_its_declared_size_is_not_written_past_that_size()
    {
        string path = Path.Combine(ClientTableStorage.RootDirectory, "over.download");
        var handler = new ClientTableDownloadHandler(path, 8192, 5);
        Assert.True(handler.ReceiveData(Encoding.UTF8.GetBytes("abc"), 3));
        Assert.False(handler.ReceiveData(Encoding.UTF8.GetBytes("defgh"), 5));
        handler.Close();
        Assert.True(handler.Oversized);
        Assert.Equal("abc", File.ReadAllText(path));
    }

    [Fact]
    public void A_set_committed_under_another_key_is_neither_offered_to_table_loading_nor_accepted_as_a_fallback()
    {
        Run(() => Up.UpdateAsync(Publish("r1", ("01_a", "alpha")), "ANDROID|1.0.0|live", null));
        Assert.True(Up.HasValidCachedTable("01_a"));

        // Asking with a wrong key does more than return false: it also withdraws the set that was
        // on offer, as the next two checks show.
        Assert.False(Up.TryUseCachedTables("ANDROID|1.0.1|live"));
        Assert.False(Up.HasValidCachedTable("01_a"));
        Assert.False(Up.UseCachedTable("01_a"));

        var failed = Run(() => Up.UpdateAsync(new ClientTableManifest { schemaVersion = 2 }, "ANDROID|1.0.1|live", null));
        Assert.False(failed.success || failed.usedCache);

        // The refused set was still on disk, so asking again with its own key brings it back
        // without a download.
        Assert.True(Up.TryUseCachedTables("ANDROID|1.0.0|live"));
        Assert.True(Up.HasValidCachedTable("01_a"));
    }

    /// <summary>
    /// A null manifest selects the built-in tables. The downloaded files stay on disk but are no
    /// longer offered, and errorCode is null here, where an ordinary update leaves an empty string.
    /// The later r2 update finds matching bytes, fetches nothing and offers the table again.
    /// </summary>
    [Fact]
    public void The_built_in_tables_hide_the_downloaded_files_which_a_later_update_still_reuses()
    {
        Run(() => Up.UpdateAsync(Publish("r1", ("01_a", "alpha")), Key, null));

        var builtIn = Run(() => Up.UpdateAsync(null, Key, null));

        Assert.True(builtIn.success && builtIn.skipped);
        Assert.Null(builtIn.errorCode);
        Assert.False(Up.HasValidCachedTable("01_a"));
        Assert.True(File.Exists(ClientTableStorage.GetTableFilePath("01_a")));

        var again = Run(() => Up.UpdateAsync(Publish("r2", ("01_a", "alpha")), Key, null));
        Assert.True(again.success && again.skipped);
        Assert.Equal(0, Server.RequestCount("r2/01_a.txt"));
        Assert.True(Up.HasValidCachedTable("01_a"));
    }

    [Fact]
    public void A_failing_commit_puts_the_previous_folder_back()
    {
        Run(() => Up.UpdateAsync(Publish("r1", ("01_a", "alpha")), Key, null));
        // Taken of the whole root and not just the table folder, so files left over elsewhere
        // beneath it would show up as a difference.
        var before = Snapshot(ClientTableStorage.RootDirectory);
        ClientTableStorage.CleanupStaging(); // moving the staging folder into place fails after the active one became the backup

        Assert.ThrowsAny<IOException>(() => ClientTableStorage.CommitStagingTable("{}"));

        Assert.Equal(before, Snapshot(ClientTableStorage.RootDirectory));
    }

    /// <summary>
    /// Stores the texts under revision/name.txt and lists them in argument order, which lets a test
    /// pick an entry by index. Names go into the manifest without extension, while the url has it.
    /// Publishing the same revision again reuses the same paths.
    /// </summary>
    private ClientTableManifest Publish(string revision, params (string Name, string Text)[] tables)
    {
        var manifest = new ClientTableManifest { dataVersion = revision, tableRevisionId = revision };
        foreach (var (name, text) in tables)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            Server.Put(revision + "/" + name + ".txt", bytes);
            manifest.files.Add(new ClientTableFileInfo
            {
                fileName = name, url = Server.UrlOf(revision + "/" + name + ".txt"), byteSize = bytes.Length, md5 = Convert.ToHexStringLower(MD5.HashData(bytes)),
            });
        }

        return manifest;
    }
}
