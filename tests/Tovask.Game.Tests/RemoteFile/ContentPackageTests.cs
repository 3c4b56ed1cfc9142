/*
 * Checks how a set of content files is installed, either from a remote manifest through Activate
 * or from the packaged seed through StartUp. The first tests cover the rules both rely on: joining
 * names to a folder, finding a set's application version and matching a file to its entry. The
 * rest build a set with ContentFiles, offer it with Publish or WriteSeed, and then check the
 * result, the folders on disk and the text that AssetRegistry loads. A failed install must leave
 * the content that was usable before, with no staging folder behind.
 */
using System.Text;
using tovask.Engine.Assets;
using Storage = tovask.ManagedAddressableStorage;

namespace tovask.Tests.Game.RemoteFile;

public sealed class ContentPackageTests : ContentTest
{
    /// <summary>
    /// Both slashes separate folders, leading ones are dropped so that the name cannot be taken as
    /// an absolute path, and "." segments vanish.
    /// </summary>
    [Theory]
    [InlineData("a\\b.bundle", "a/b.bundle")]
    [InlineData("/a.bundle", "a.bundle")]
    [InlineData("//sub/./c.bin", "sub/c.bin")]
    public void A_file_name_inside_the_folder_is_joined_to_it(string name, string expected) =>
        Assert.Equal(Path.Combine(Path.GetFullPath(Active), expected), Storage.SafeCombine(Active, name));

    /// <summary>
    /// The name is judged by where it ends up: "a/../../x" goes one folder down and two up, so it
    /// leaves. "." and "a/.." stop at the folder itself, which is no file. The NUL character gets
    /// the same exception type as the others, so callers have one kind of refusal to handle.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData(".")]
    [InlineData("a/..")]
    [InlineData("../BUNDLES/x")]
    [InlineData("..\\bundles.__backup\\x")]
    [InlineData("a\0b")]
    public void A_file_name_that_leaves_the_folder_is_refused(string name)
    {
        var refused = Assert.Throws<InvalidDataException>(() => Storage.SafeCombine(Active, name));
        Assert.Equal("Addressable file path escapes the storage root: " + name, refused.Message);
        Assert.Equal("Addressable fileName is empty.", Assert.Throws<InvalidDataException>(() => Storage.SafeCombine(Active, " ")).Message);
    }

    /// <summary>
    /// With nothing declared, the version is read from names of the form catalog_&lt;version&gt;,
    /// ignoring folder and case; a .hash file counts as well. A declared version is trimmed and
    /// must agree with the names, and two names must agree with each other. "catalog_.bin" holds no
    /// version and "catalogue_1.bin" lacks the prefix, so together they give none. On failure the
    /// resolved version is empty, not null.
    /// </summary>
    [Theory]
    [InlineData("", "catalog_1.4.2.bin", null, "1.4.2", "")]
    [InlineData("1.4.2", "Catalog_1.4.3.JSON", null, "", "ManifestCatalogAppVersionMismatch")]
    [InlineData("", "catalog_1.4.2.bin", "catalog_1.4.2.hash", "1.4.2", "")]
    [InlineData("", "catalog_1.4.2.bin", "catalog_1.4.3.hash", "", "CatalogAppVersionConflict")]
    [InlineData("", "catalog_.bin", "catalogue_1.bin", "", "ManifestAppVersionMissing")]
    [InlineData(" 2.0 ", "sub\\catalog_2.0.json", null, "2.0", "")]
    public void The_application_version_of_a_set_comes_from_its_declaration_and_its_catalog_names(string declared, string first, string? second, string version, string code)
    {
        var manifest = new ManagedAddressableManifest { appVersion = declared, files = [new() { fileName = first }] };
        if (second != null)
        {
            manifest.files.Add(new() { fileName = second });
        }

        Assert.Equal(code.Length == 0, ManagedAddressableManifestUtility.TryResolveAppVersion(manifest, out string resolved, out string error));
        Assert.Equal((version, code), (resolved, error));
    }

    /// <summary>
    /// The file holds the 3 bytes "abc". An entry without a size or digest never matches, so
    /// missing data cannot pass for a verified file: -1 fails even beside the right digest. The
    /// digest is trimmed and compared without case, and a size of 4 fails although the digest is
    /// right.
    /// </summary>
    [Theory]
    [InlineData(5, "", false)]
    [InlineData(-1, "", false)]
    [InlineData(-1, "900150983cd24fb0d6963f7d28e17f72", false)]
    [InlineData(3, "900150983cd24fb0d6963f7d28e17f72", true)]
    [InlineData(3, " 900150983CD24FB0D6963F7D28E17F72 ", true)]
    [InlineData(4, "900150983cd24fb0d6963f7d28e17f72", false)]
    public void A_file_matches_only_an_entry_that_gives_its_size_and_digest(long size, string md5, bool matches)
    {
        string path = Path.Combine(DataFolder, "abc.bin");
        File.WriteAllText(path, "abc");

        Assert.Equal(matches, Run(() => ManagedAddressableHashUtility.MatchesAsync(path, new ManagedAddressableFileInfo { byteSize = size, md5 = md5 }, default)));
    }

    /// <summary>
    /// Three activations in a row: a new set, the same set, and one with a single changed text. The
    /// set has three files, two texts and the catalog, hence 3 downloads at first.
    /// </summary>
    [Fact]
    public void A_new_set_is_downloaded_verified_swapped_in_and_its_catalog_applied_and_the_same_set_again_touches_nothing()
    {
        var manifest = Publish("d1", ContentFiles("d1", ("hello", "first notice"), ("bye", "goodbye")));

        var first = Activate(manifest);

        Assert.True(first.success, first.errorCode);
        Assert.True(first.contentUpdated && first.catalogUpdated);
        Assert.Equal((3, "d1"), (first.downloadFileCount, first.dataVersion));
        Assert.Equal("first notice", AssetRegistry.LoadText("notice/hello"));
        Assert.Equal("0.1.0", Storage.ReadActiveManifest(Settings)!.appVersion);
        Assert.Equal(RemoteKey, Storage.ReadActiveManifest(Settings)!.cacheContextKey);
        // Staging folder, backup folder and pending marker exist only while an install is under
        // way; one left behind would mean that it was not completed.
        Assert.False(Directory.Exists(Storage.StagingRoot(Settings)) || Directory.Exists(Storage.BackupRoot(Settings)) || File.Exists(Storage.PendingMarkerPath(Settings)));

        var second = Activate(Publish("d1", ContentFiles("d1", ("hello", "first notice"), ("bye", "goodbye"))));

        Assert.True(second.success && !second.contentUpdated);
        Assert.Equal(0, second.downloadFileCount);
        // The count covers both activations, so the second made no request.
        Assert.Equal(3, Server.TotalRequests);

        var third = Activate(Publish("d2", ContentFiles("d2", ("hello", "second notice"), ("bye", "goodbye"))));

        Assert.True(third.success && third.contentUpdated);
        Assert.Equal(1, third.downloadFileCount); // the changed text; the catalog and the unchanged text are copied
        Assert.Equal("second notice", AssetRegistry.LoadText("notice/hello"));
    }

    /// <summary>
    /// The second text is searched for anywhere in the error code, because it follows a fixed
    /// beginning that names the number of attempts and the file.
    /// </summary>
    public static readonly TheoryData<string, string> BrokenRemoteFiles = new()
    {
        { "stall", "Download stalled for 1 seconds: texts/hello.txt" },
        { "cut", "The response ended prematurely" },
        { "md5", "Downloaded file verification failed: texts/hello.txt" },
        { "missing", "HTTP/1.1 404" },
    };

    [Theory]
    [MemberData(nameof(BrokenRemoteFiles))]
    public void A_file_that_keeps_failing_is_tried_three_times_and_the_install_fails_leaving_the_active_set(string fault, string inner)
    {
        Activate(Publish("d1", ContentFiles("d1", ("hello", "first notice"))));
        var before = Snapshot(Active);
        var manifest = Publish("d2", ContentFiles("d2", ("hello", "second notice")));
        string path = "content/d2/texts/hello.txt";
        byte[] bytes = Encoding.UTF8.GetBytes("second notice");
        switch (fault)
        {
            case "stall":
                Server.PutStalled(path, bytes, 4);
                break;
            case "cut":
                Server.PutCut(path, bytes, 4);
                break;
            // "SECOND NOTICE" has the same 13 bytes in length as the published text, so the size
            // check passes and only the digest can reveal the change.
            case "md5":
                Server.Put(path, Encoding.UTF8.GetBytes("SECOND NOTICE"));
                break;
            default:
                Server.Remove(path);
                break;
        }

        // The clock jumps once per attempt, when that attempt has received the first bytes and the server holds its
        // connection (the earlier attempts' connections stay held until the server stops), so nothing else can look
        // stalled and no real time passes.
        long received = 0;
        int advancedFor = 0;
        var result = Activate(
            manifest,
            () =>
            {
                int requests = Server.RequestCount(path);
                // received can still be 4 from the attempt before, so it is not enough alone. In
                // the second attempt requests is 2 and advancedFor is 1, and the clock moves only
                // once the server holds 2 connections. Setting advancedFor to 2 then prevents a
                // second jump for that attempt.
                if (received == 4 && requests > advancedFor && Server.StalledNow(path) == requests)
                {
                    advancedFor = requests;
                    // 10 is well beyond the 1 second named in the expected message.
                    Clock.Now += 10;
                }
            },
            p =>
            {
                // Reports from other phases are passed over, so their byte counts cannot disturb
                // the condition above.
                if (p.phase == "Download")
                {
                    received = p.downloadedBytes;
                }
            });

        // Unlike a table update, a failed activation is no success even though an earlier set is
        // installed. That set stays in place and its text still loads.
        Assert.False(result.success);
        Assert.StartsWith("RemotePrepareFailed:Download failed after 3 attempt(s): texts/hello.txt. ", result.errorCode);
        Assert.True(result.errorCode!.Contains(inner, StringComparison.Ordinal), result.errorCode);
        Assert.Equal(3, Server.RequestCount(path));
        Assert.Equal(before, Snapshot(Active));
        Assert.False(Directory.Exists(Storage.StagingRoot(Settings)));
        Assert.Equal("first notice", AssetRegistry.LoadText("notice/hello"));
    }

    /// <summary>
    /// The whole manifest is checked before the first request, so one bad entry refuses the set
    /// even when the others are fine. No set was active before, so the active folder must not have
    /// been created either.
    /// </summary>
    [Theory]
    [InlineData("path", "RemotePrepareFailed:Addressable file path escapes the storage root: ../BUNDLES/x.txt")]
    [InlineData("digest", "RemotePrepareFailed:Remote manifest entry has no size or digest: texts/hello.txt")]
    [InlineData("size", "RemotePrepareFailed:Remote manifest entry has no size or digest: texts/hello.txt")]
    [InlineData("duplicate", "RemotePrepareFailed:Remote manifest contains a duplicate file: TEXTS\\hello.txt")]
    [InlineData("version", "RemoteManifestVersionInvalid:ManifestCatalogAppVersionMismatch")]
    [InlineData("platform", "RemoteManifestIncompatibleWithCurrentBuild:Remote=0.1.0,Current=0.1.0")]
    public void A_remote_set_that_cannot_be_installed_is_refused_before_any_download(string fault, string code)
    {
        var manifest = Publish("d1", ContentFiles("d1", ("hello", "first notice")));
        var entry = manifest.files.First(f => f.fileName == "texts/hello.txt");
        switch (fault)
        {
            case "path":
                manifest.files.Add(new ManagedAddressableFileInfo { fileName = "../BUNDLES/x.txt", url = entry.url, byteSize = 1, md5 = entry.md5 });
                break;
            case "digest":
                entry.md5 = " ";
                break;
            case "size":
                entry.byteSize = -1;
                break;
            // With slashes unified and case ignored, "TEXTS\hello.txt" is the same file as
            // "texts/hello.txt". The code quotes the spelling of the entry that repeats it.
            case "duplicate":
                manifest.files.Add(new ManagedAddressableFileInfo { fileName = "TEXTS\\hello.txt", url = entry.url, byteSize = entry.byteSize, md5 = entry.md5 });
                break;
            // The catalog in the set is named for 0.1.0, so declaring 0.2.0 contradicts it.
            case "version":
                manifest.appVersion = "0.2.0";
                break;
            // Only the platform differs, which is why the expected code shows the same version on
            // both sides.
            default:
                manifest.devicePlatform = "IOS";
                break;
        }

        var result = Activate(manifest);

        Assert.Equal(code, result.errorCode);
        Assert.Equal(0, Server.TotalRequests);
        Assert.False(Directory.Exists(Storage.StagingRoot(Settings)) || Directory.Exists(Active));
    }

    /// <summary>
    /// With no active set, start-up takes the seed from the streaming folder. The second start
    /// finds that set installed and keeps it, so usedSeed is false there.
    /// </summary>
    [Fact]
    public void The_first_start_installs_the_packaged_seed_and_loads_its_catalog()
    {
        WriteSeed("seed1", ContentFiles("seed1", ("hello", "seed notice")));

        var result = StartUp();

        Assert.True(result.success, result.errorCode);
        Assert.True(result.usedSeed && result.contentUpdated && result.catalogInitialized && result.catalogUpdated);
        Assert.Null(result.seedErrorCode);
        Assert.Equal("seed notice", AssetRegistry.LoadText("notice/hello"));
        Assert.True(File.Exists(Path.Combine(Active, "texts", "hello.txt")));
        Assert.False(File.Exists(Storage.PendingMarkerPath(Settings)) || Directory.Exists(Storage.BackupRoot(Settings)));
        Assert.Same(result, ManagedAddressablesBootstrap.LastStartupResult);

        var next = StartUp();
        Assert.True(next.success && next.usedExistingContent && !next.usedSeed);
    }

    /// <summary>
    /// A bad seed does not fail start-up: success stays true and the reason goes into
    /// seedErrorCode. The seed's text must not load, and no active folder, staging folder or
    /// pending marker may remain, or the next start would find a half-installed set.
    /// </summary>
    [Theory]
    [InlineData("digest", "SeedPrepareFailed:Seed file verification failed: texts/hello.txt")]
    [InlineData("missing", "SeedPrepareFailed:Seed file not found.")]
    [InlineData("catalog", "CatalogLoadFailed:The catalog is not valid JSON")]
    public void A_seed_that_cannot_be_installed_leaves_the_built_in_content_and_reports_its_code(string fault, string code)
    {
        var seed = WriteSeed("seed1", ContentFiles("seed1", ("hello", "seed notice")));
        string root = Path.Combine(StreamingFolder, Settings.SeedFolderName);
        switch (fault)
        {
            case "digest":
                // An entry without a digest matches no file, so the untouched text fails
                // verification. The manifest is written again because WriteSeed saved it before
                // this change.
                seed.files.First(f => f.fileName == "texts/hello.txt").md5 = string.Empty;
                File.WriteAllText(Path.Combine(root, Settings.SeedManifestName), Newtonsoft.Json.JsonConvert.SerializeObject(seed));
                break;
            case "missing":
                File.Delete(Path.Combine(root, "texts", "hello.txt"));
                break;
            default:
                // A catalog whose size and digest match its entry but that is no catalog.
                byte[] broken = Encoding.UTF8.GetBytes("not a catalog");
                File.WriteAllBytes(Path.Combine(root, "catalog_0.1.0.json"), broken);
                var entry = seed.files.First(f => f.fileName == "catalog_0.1.0.json");
                // Size and digest are brought in line with the broken bytes so that the file
                // passes verification and the failure comes from reading the catalog, hence
                // CatalogLoadFailed and not SeedPrepareFailed.
                entry.byteSize = broken.Length;
                entry.md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(broken));
                File.WriteAllText(Path.Combine(root, Settings.SeedManifestName), Newtonsoft.Json.JsonConvert.SerializeObject(seed));
                break;
        }

        var result = StartUp();

        Assert.True(result.success, "start-up goes on with the built-in content");
        Assert.True(result.catalogInitialized);
        Assert.False(result.usedSeed);
        Assert.StartsWith(code, result.seedErrorCode);
        Assert.Null(AssetRegistry.LoadText("notice/hello"));
        Assert.False(Directory.Exists(Active) || Directory.Exists(Storage.StagingRoot(Settings)) || File.Exists(Storage.PendingMarkerPath(Settings)));
    }

    [Fact]
    public void An_active_set_made_for_another_build_is_cleared_at_start_up_and_the_new_seed_installed()
    {
        Activate(Publish("d1", ContentFiles("d1", ("hello", "first notice"))));
        // Activate has already applied a catalog in this process. The reset lets StartUp begin
        // without it, as after a restart with the new version.
        ManagedAddressableCatalogService.ResetForTests();
        ManagedAddressablesBootstrap.ApplicationVersion = "0.2.0";
        var files = ContentFiles("seed2", ("hello", "seed two"));
        // A set's version is read from its catalog's name, so the seed for 0.2.0 needs the catalog
        // under that name; under the old one it would count as a set for 0.1.0.
        files["catalog_0.2.0.json"] = files["catalog_0.1.0.json"];
        files.Remove("catalog_0.1.0.json");
        WriteSeed("seed2", files);

        var result = StartUp();

        Assert.True(result.success, result.errorCode);
        Assert.True(result.recoveredIncompatibleContent && result.usedSeed);
        Assert.Equal("seed2", Storage.ReadActiveManifest(Settings)!.dataVersion);
        // The old catalog has another name than the new one, so it would survive if the seed were
        // merely copied over the folder. Its absence shows that the old set was cleared.
        Assert.False(File.Exists(Path.Combine(Active, "catalog_0.1.0.json")));
    }
}
