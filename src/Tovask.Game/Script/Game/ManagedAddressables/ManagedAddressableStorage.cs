using System.Globalization;
using Newtonsoft.Json;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The on-device layout of managed content and its folder transactions. Under the data folder: the active set
/// ("bundles" with its manifest), a set being assembled ("bundles.__staging"), the previous set during a swap
/// ("bundles.__backup") and the marker of a swap not yet committed ("bundles.__pending"). The packaged seed set lies
/// in the built-in asset folder. Every file name of a set is joined through <see cref="SafeCombine"/>, which refuses a
/// name that would leave its folder. Failures are raised to the caller. Main thread; one content operation at a time.
/// </summary>
internal static class ManagedAddressableStorage
{
    private static string? _streamingAssetsPath;

    /// <summary>The folder of content built into the application: the built-in asset folder (tests set another).</summary>
    public static string StreamingAssetsPath
    {
        get => _streamingAssetsPath ?? Application.BuiltInAssetPath;
        set => _streamingAssetsPath = value;
    }

    public static string ActiveRoot(ManagedAddressableRuntimeSettings settings) => Path.Combine(Application.PersistentDataPath, settings.StorageFolderName);

    public static string StagingRoot(ManagedAddressableRuntimeSettings settings) => ActiveRoot(settings) + ".__staging";

    public static string BackupRoot(ManagedAddressableRuntimeSettings settings) => ActiveRoot(settings) + ".__backup";

    public static string PendingMarkerPath(ManagedAddressableRuntimeSettings settings) => ActiveRoot(settings) + ".__pending";

    public static string LocalManifestPath(ManagedAddressableRuntimeSettings settings) => Path.Combine(ActiveRoot(settings), settings.LocalManifestName);

    /// <summary>
    /// The full path of <paramref name="relativePath"/> inside <paramref name="root"/>. Slashes and backslashes both
    /// separate; leading ones are dropped. A blank name, a rooted one (a drive or a share), a NUL character, or one
    /// that resolves to the root itself or outside it (compared exactly, so "../BUNDLES/x" never passes) fails with
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static string SafeCombine(string root, string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            throw new InvalidDataException("Addressable fileName is empty.");
        }

        string relative = NormalizeRelative(relativePath);
        if (relative.Contains('\0', StringComparison.Ordinal) || Path.IsPathRooted(relative) || relative.Contains(':', StringComparison.Ordinal) && OperatingSystem.IsWindows())
        {
            throw new InvalidDataException("Addressable file path escapes the storage root: " + relativePath);
        }

        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        if (!full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full.Length <= fullRoot.Length + 1)
        {
            throw new InvalidDataException("Addressable file path escapes the storage root: " + relativePath);
        }

        return full;
    }

    /// <summary>The value (none as empty) with backslashes turned into slashes and leading slashes removed.</summary>
    public static string NormalizeRelative(string? value) => (value ?? string.Empty).Replace('\\', '/').TrimStart('/');

    /// <summary>The manifest at the path, or none when there is no file, it holds null, or it does not parse (logged).</summary>
    public static ManagedAddressableManifest? ReadManifest(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonConvert.DeserializeObject<ManagedAddressableManifest>(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("[ManagedAddressables] Manifest read failed. Path:" + path + ", Error:" + ex.Message);
            return null;
        }
    }

    public static ManagedAddressableManifest? ReadActiveManifest(ManagedAddressableRuntimeSettings settings) => ReadManifest(LocalManifestPath(settings));

    /// <summary>Writes the manifest's indented JSON to root/LocalManifestName, replacing the file.</summary>
    public static void WriteManifest(string root, ManagedAddressableRuntimeSettings settings, ManagedAddressableManifest manifest)
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, settings.LocalManifestName), JsonConvert.SerializeObject(manifest, Formatting.Indented));
    }

    /// <summary>The set's base seed version (its own data version when none is given), trimmed; empty without a manifest.</summary>
    public static string GetBaseSeedDataVersion(ManagedAddressableManifest? manifest)
    {
        if (manifest == null)
        {
            return string.Empty;
        }

        string value = !string.IsNullOrWhiteSpace(manifest.baseSeedDataVersion) ? manifest.baseSeedDataVersion : manifest.dataVersion ?? string.Empty;
        return value.Trim();
    }

    /// <summary>Trimmed upper case; the Android stores give "ANDROID", "IPHONEPLAYER" gives "IOS"; blank gives empty.</summary>
    public static string NormalizeContentPlatform(string? platform)
    {
        if (string.IsNullOrWhiteSpace(platform))
        {
            return string.Empty;
        }

        string name = platform.Trim().ToUpperInvariant();
        return name switch
        {
            "ONESTORE" or "GOOGLEPLAY" or "ANDROID" => "ANDROID",
            "IPHONEPLAYER" or "IOS" => "IOS",
            _ => name,
        };
    }

    /// <summary>Whether the set fits the running build: schema, application version, platform (an empty side passes)
    /// and, when one is expected, the base seed version.</summary>
    public static bool IsManifestCompatible(ManagedAddressableManifest? manifest, string? expectedPlatform, string? expectedAppVersion,
        string? expectedBaseSeedDataVersion, int supportedSchemaVersion)
    {
        if (manifest == null || manifest.schemaVersion != supportedSchemaVersion
            || !ManagedAddressableManifestUtility.IsAppVersionCompatible(manifest, expectedAppVersion))
        {
            return false;
        }

        string own = NormalizeContentPlatform(manifest.devicePlatform);
        string expected = NormalizeContentPlatform(expectedPlatform);
        if (own.Length > 0 && expected.Length > 0 && !string.Equals(own, expected, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return string.IsNullOrWhiteSpace(expectedBaseSeedDataVersion)
            || string.Equals(GetBaseSeedDataVersion(manifest), expectedBaseSeedDataVersion.Trim(), StringComparison.Ordinal);
    }

    /// <summary>True when the active folder holds a file the manifest does not list (its own manifest file aside).</summary>
    public static bool HasUnexpectedFiles(ManagedAddressableRuntimeSettings settings, ManagedAddressableManifest? manifest)
    {
        string root = ActiveRoot(settings);
        if (!Directory.Exists(root))
        {
            return false;
        }

        var expected = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { NormalizeRelative(settings.LocalManifestName) };
        foreach (ManagedAddressableFileInfo? file in manifest?.files ?? [])
        {
            if (file != null && !string.IsNullOrWhiteSpace(file.fileName))
            {
                expected.Add(NormalizeRelative(file.fileName));
            }
        }

        foreach (string path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string relative = NormalizeRelative(path[root.Length..].TrimStart(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
            if (!expected.Contains(relative))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes the staging folder active, the active one the backup, and writes the pending marker.</summary>
    public static void SwapStagingToActive(ManagedAddressableRuntimeSettings settings)
    {
        string staging = StagingRoot(settings);
        if (!Directory.Exists(staging))
        {
            throw new DirectoryNotFoundException("Managed Addressables staging directory is missing: " + staging);
        }

        DeleteDirectory(BackupRoot(settings));
        DeleteFile(PendingMarkerPath(settings));
        if (Directory.Exists(ActiveRoot(settings)))
        {
            Directory.Move(ActiveRoot(settings), BackupRoot(settings));
        }

        Directory.Move(staging, ActiveRoot(settings));
        File.WriteAllText(PendingMarkerPath(settings), DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
    }

    /// <summary>Keeps the swapped-in set: the backup (unless kept), the staging folder and the marker go.</summary>
    public static void CommitPreparedContent(ManagedAddressableRuntimeSettings settings, bool keepBackupUntilNextStartup)
    {
        if (!keepBackupUntilNextStartup)
        {
            DeleteDirectory(BackupRoot(settings));
        }

        DeleteDirectory(StagingRoot(settings));
        DeleteFile(PendingMarkerPath(settings));
    }

    /// <summary>Puts the previous set back (or none when there was none) and clears the staging folder and marker.</summary>
    public static void RollbackPreparedContent(ManagedAddressableRuntimeSettings settings)
    {
        DeleteDirectory(ActiveRoot(settings));
        if (Directory.Exists(BackupRoot(settings)))
        {
            Directory.Move(BackupRoot(settings), ActiveRoot(settings));
        }

        DeleteDirectory(StagingRoot(settings));
        DeleteFile(PendingMarkerPath(settings));
    }

    /// <summary>
    /// Repairs what an interrupted run left: a staging folder is dropped; a swap never committed (the marker) is rolled
    /// back to the previous set; a swap stopped between its two moves gets its backup back; a left-over backup of a
    /// committed set is deleted. Run once at start-up before anything reads the folders.
    /// </summary>
    public static void RecoverInterruptedTransaction(ManagedAddressableRuntimeSettings settings)
    {
        DeleteDirectory(StagingRoot(settings));
        if (File.Exists(PendingMarkerPath(settings)))
        {
            Log.Warn("[ManagedAddressables] An uncommitted content swap was found; the previous content is restored.");
            DeleteDirectory(ActiveRoot(settings));
            if (Directory.Exists(BackupRoot(settings)))
            {
                Directory.Move(BackupRoot(settings), ActiveRoot(settings));
            }

            DeleteFile(PendingMarkerPath(settings));
            return;
        }

        if (!Directory.Exists(ActiveRoot(settings)) && Directory.Exists(BackupRoot(settings)))
        {
            Directory.Move(BackupRoot(settings), ActiveRoot(settings));
            return;
        }

        DeleteDirectory(BackupRoot(settings));
    }

    /// <summary>Deletes the active, staging and backup folders and the marker.</summary>
    public static void ClearManagedContent(ManagedAddressableRuntimeSettings settings)
    {
        DeleteDirectory(ActiveRoot(settings));
        DeleteDirectory(StagingRoot(settings));
        DeleteDirectory(BackupRoot(settings));
        DeleteFile(PendingMarkerPath(settings));
    }

    public static void DeleteDirectory(string? path)
    {
        if (!string.IsNullOrWhiteSpace(path) && Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }
    }

    public static void DeleteFile(string? path)
    {
        if (!string.IsNullOrWhiteSpace(path) && File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>Forgets a test's streaming folder.</summary>
    internal static void ResetForTests() => _streamingAssetsPath = null;
}

/// <summary>The active content set as the catalog service reads it, bound to one settings object. Main thread.</summary>
internal sealed class ManagedAddressableContentSource(ManagedAddressableRuntimeSettings settings) : IManagedCatalogContentSource
{
    public ManagedAddressableManifest? ReadActiveManifest() => ManagedAddressableStorage.ReadActiveManifest(settings);

    public string CombineActive(string fileName) => ManagedAddressableStorage.SafeCombine(ManagedAddressableStorage.ActiveRoot(settings), fileName);
}
