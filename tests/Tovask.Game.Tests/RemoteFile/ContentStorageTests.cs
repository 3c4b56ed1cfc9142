/*
 * Checks the storage rules for downloaded content sets: reading a platform from a cache key,
 * matching a manifest to a device, recovering from an interrupted swap and spotting stray files.
 * The folder tests plant files with Write under the roots that the storage derives from Settings,
 * call the storage once or twice, then judge by what is on disk. Settings and the temporary data
 * folder come from the base class, built anew for each case.
 */
using Storage = tovask.ManagedAddressableStorage;

namespace tovask.Tests.Game.RemoteFile;

public sealed class ContentStorageTests : ContentTest
{
    /// <summary>
    /// The expected platform is the part just before the last bar, so both three-part and two-part
    /// keys work. A key with no bar gives an empty string, even when its whole text is a platform
    /// name.
    /// </summary>
    [Theory]
    [InlineData("STARTUP|ANDROID|1.0.0", "ANDROID")]
    [InlineData("startup|IOS|1.0.0", "IOS")]
    [InlineData("live|ANDROID|1.0.0", "ANDROID")]
    [InlineData("ANDROID|1.0.0", "ANDROID")]
    [InlineData("ANDROID", "")]
    [InlineData(" ", "")]
    public void The_platform_is_read_from_either_kind_of_cache_key(string key, string platform) =>
        Assert.Equal(platform, ManagedAddressablesBootstrap.ExtractPlatform(key));

    /// <summary>
    /// Both store names in the first row count as one device platform, and a manifest with an empty
    /// platform fits a device of another name. The app version is "1.0" on both sides, so only the
    /// platform differs between rows.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", "onestore", true)]
    [InlineData("ANDROID", "IPhonePlayer", false)]
    [InlineData("", "IOS", true)]
    public void Store_platform_names_compare_as_their_device_platform(string own, string expected, bool fits)
    {
        var manifest = new ManagedAddressableManifest { appVersion = "1.0", devicePlatform = own };
        Assert.Equal(fits, Storage.IsManifestCompatible(manifest, expected, "1.0", null, 1));
    }

    /// <summary>Folder states left by an interrupted run, as active/backup/marker present, and what recovery keeps.</summary>
    [Theory]
    [InlineData(true, true, true, "old")]   // swapped, never committed: the previous set comes back
    [InlineData(true, false, true, null)]   // the first swap ever, never committed: no set
    [InlineData(false, true, false, "old")] // stopped between the two moves: the backup comes back
    [InlineData(true, true, false, "new")]  // committed, backup left over: the backup goes
    public void Recovery_settles_every_interrupted_state(bool active, bool backup, bool marker, string? kept)
    {
        if (active)
        {
            Write(Storage.ActiveRoot(Settings), "new");
        }

        if (backup)
        {
            Write(Storage.BackupRoot(Settings), "old");
        }

        if (marker)
        {
            File.WriteAllText(Storage.PendingMarkerPath(Settings), "2024-05-01T09:30:00.0000000Z");
        }

        // Staging is planted in each case, so the last assertion also proves that recovery
        // discards a half-built set whatever the other folders hold.
        Write(Storage.StagingRoot(Settings), "staged");

        Storage.RecoverInterruptedTransaction(Settings);

        string file = Path.Combine(Storage.ActiveRoot(Settings), "set.txt");
        // A null expectation means that no set.txt remains in the active folder.
        Assert.Equal(kept, File.Exists(file) ? File.ReadAllText(file) : null);
        Assert.False(Directory.Exists(Storage.BackupRoot(Settings)) || Directory.Exists(Storage.StagingRoot(Settings)) || File.Exists(Storage.PendingMarkerPath(Settings)));
    }

    [Fact]
    public void A_file_the_manifest_does_not_list_is_unexpected_but_the_manifest_itself_never_is()
    {
        // The manifest spells the path with a backslash while the file is written with a slash, so
        // the comparison must treat both separators alike.
        var manifest = new ManagedAddressableManifest { files = [new() { fileName = "sub\\a.bin" }] };
        Write(Storage.ActiveRoot(Settings), "x", "sub/a.bin");
        File.WriteAllText(Storage.LocalManifestPath(Settings), "{}");
        Assert.False(Storage.HasUnexpectedFiles(Settings, manifest));

        Write(Storage.ActiveRoot(Settings), "x", "b.bin");
        Assert.True(Storage.HasUnexpectedFiles(Settings, manifest));
    }

    /// <summary>
    /// Creates the parent of the final path, not just the folder, so a name such as "sub/a.bin"
    /// works.
    /// </summary>
    private static void Write(string folder, string text, string name = "set.txt")
    {
        string path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
