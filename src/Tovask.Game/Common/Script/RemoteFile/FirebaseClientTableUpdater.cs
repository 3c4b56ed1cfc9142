using System.Globalization;
using Newtonsoft.Json;
using tovask.Engine;

namespace tovask;

/// <summary>
/// Decides which master-data tables the game loads: the built-in ones, the set downloaded earlier, or a freshly
/// downloaded revision. The title sequence calls <see cref="UpdateAsync"/>, <see cref="UseBuiltInTables"/> or
/// <see cref="TryUseCachedTables"/> once per pass, under the cache key of <see cref="BuildCacheContextKey"/>; table
/// loading then asks <see cref="UseCachedTable"/> (or <see cref="HasValidCachedTable"/>) per table. A downloaded set
/// belongs to the key it was committed under: it is used, and accepted as a fallback, only under that same key. An
/// update downloads only the files whose active copy fails its size or digest check, verifies them in a staging
/// folder and commits the whole set with a backup; a failure never changes the set in force. Static; main thread (the
/// table-load checks are thread-safe).
/// Kept whole: the update, the cached-set checks and the per-table reads all depend on the one manifest and the cache
/// key it was committed under.
/// </summary>
public static class FirebaseClientTableUpdater
{
    public const int SUPPORTED_SCHEMA_VERSION = 1;
    public const int DEFAULT_MAX_CONCURRENT_DOWNLOAD_COUNT = 6;

    /// <summary>The most bytes a table set may declare in all (64 MB; the built-in set is well under 1 MB).</summary>
    public const long DEFAULT_MAX_TOTAL_DOWNLOAD_BYTES = 64L << 20;

    /// <summary>The local manifest's file name (see <see cref="ClientTableStorage.LocalManifestPath"/>).</summary>
    public const string ManifestFileName = ClientTableStorage.MANIFEST_FILE_NAME;

    private static readonly object Gate = new();
    private static int _maxConcurrentDownloadCount = DEFAULT_MAX_CONCURRENT_DOWNLOAD_COUNT;
    private static string _activeCacheContextKey = string.Empty;
    private static string? _applicationVersion;
    private static (string Path, DateTime Written, long Length)? _manifestStamp;
    private static ClientTableManifest? _manifest;

    /// <summary>True while a downloaded set has passed its checks and been accepted in this run.</summary>
    public static bool IsRemoteTableReady { get; private set; }

    /// <summary>The cache key of the current pass; empty before the first, never none.</summary>
    public static string ActiveCacheContextKey
    {
        get => _activeCacheContextKey;
        private set => _activeCacheContextKey = value ?? string.Empty;
    }

    /// <summary>The running build's version, compared with a manifest's minimum (tests set another).</summary>
    public static string ApplicationVersion
    {
        get => _applicationVersion ?? Application.Version;
        set => _applicationVersion = value;
    }

    /// <summary>The concurrency limit handed to the downloader; a value below 2 stores 1.</summary>
    public static int MaxConcurrentDownloadCount
    {
        get => _maxConcurrentDownloadCount;
        set => _maxConcurrentDownloadCount = value < 2 ? 1 : value;
    }

    /// <summary>The most bytes a manifest's files may declare together; a larger set is refused before any download.</summary>
    public static long MaxTotalDownloadBytes { get; set; } = DEFAULT_MAX_TOTAL_DOWNLOAD_BYTES;

    /// <summary>
    /// The key a table load compares a downloaded set with: the current pass's key, or before any pass in this run
    /// the key this build would use in the live environment.
    /// </summary>
    public static string EffectiveCacheContextKey => ActiveCacheContextKey.Length > 0
        ? ActiveCacheContextKey
        : BuildCacheContextKey(ClientPlatform.DevicePlatform, ApplicationVersion, null);

    public static string ManifestPath => ClientTableStorage.LocalManifestPath;

    public static string RootDirectory => ClientTableStorage.RootDirectory;

    public static string TableDirectory => ClientTableStorage.TableDirectory;

    public static string StagingTableDirectory => ClientTableStorage.StagingTableDirectory;

    public static string BackupTableDirectory => ClientTableStorage.BackupTableDirectory;

    public static string LocalManifestPath => ClientTableStorage.LocalManifestPath;

    public static string GetTableFilePath(string tableNameOrFileName) => ClientTableStorage.GetTableFilePath(tableNameOrFileName);

    /// <summary>
    /// "PLATFORM|version|environment": the platform trimmed and upper-case ("UNKNOWN" when none or empty), the version
    /// trimmed ("0.0.0" when none or empty), the environment trimmed and lower-case ("live" when none or empty). The
    /// emptiness test comes before trimming, so blanks give an empty part.
    /// </summary>
    public static string BuildCacheContextKey(string? devicePlatform, string? appVersion, string? environmentKey)
    {
        string platform = string.IsNullOrEmpty(devicePlatform) ? "UNKNOWN" : devicePlatform.Trim().ToUpperInvariant();
        string version = string.IsNullOrEmpty(appVersion) ? "0.0.0" : appVersion.Trim();
        string environment = string.IsNullOrEmpty(environmentKey) ? "live" : environmentKey.Trim().ToLowerInvariant();
        return platform + "|" + version + "|" + environment;
    }

    /// <summary>
    /// Brings the active table folder in line with <paramref name="manifest"/>: checks it, downloads the files whose
    /// active copy is not valid, copies the others, and commits the set; a failure falls back to the earlier set under
    /// the same key (<see cref="UpdateResult.usedCache"/>). No manifest means the built-in tables.
    /// </summary>
    public static async Task<UpdateResult> UpdateAsync(ClientTableManifest? manifest, string? cacheContextKey, Action<ProgressInfo>? onProgress)
    {
        Directory.CreateDirectory(ClientTableStorage.RootDirectory);
        ActiveCacheContextKey = cacheContextKey ?? string.Empty;
        var result = new UpdateResult();
        if (manifest == null)
        {
            UseBuiltInTables(ActiveCacheContextKey);
            result.success = true;
            result.skipped = true;
            result.usedCache = false;
            result.errorCode = null;
            return result;
        }

        if (manifest.schemaVersion > SUPPORTED_SCHEMA_VERSION)
        {
            return Fallback(result, "UnsupportedSchemaVersion: " + manifest.schemaVersion.ToString(CultureInfo.InvariantCulture));
        }

        string appVersion = ApplicationVersion;
        if (!string.IsNullOrEmpty(manifest.minClientVersion) && IsCurrentVersionLower(appVersion, manifest.minClientVersion))
        {
            return Fallback(result, "ClientVersionTooLow: " + appVersion + " < " + manifest.minClientVersion);
        }

        if (ClientTableCacheValidator.FindRefusedEntry(manifest.GetTableFiles(), MaxTotalDownloadBytes) is { } refused)
        {
            return Fallback(result, refused);
        }

        List<ClientTableFileInfo> files = ClientTableCacheValidator.NormalizeManifestFiles(manifest.GetTableFiles());
        if (files.Count == 0)
        {
            return Fallback(result, "ManifestFileListEmpty");
        }

        if (files.FirstOrDefault(f => string.IsNullOrEmpty(f.url)) is { } withoutUrl)
        {
            return Fallback(result, "TableFileUrlEmpty: " + withoutUrl.fileName);
        }

        List<ClientTableFileInfo> targets = ClientTableCacheValidator.GetDownloadTargets(files);
        result.dataVersion = manifest.dataVersion;
        result.downloadFileCount = targets.Count;
        result.totalDownloadBytes = targets.Sum(t => Math.Max(0, t.byteSize));
        result.skipped = targets.Count == 0;

        if (targets.Count == 0 && HasSameCachedTableFiles(files))
        {
            manifest.cacheContextKey = ActiveCacheContextKey;
            try
            {
                ClientTableStorage.UpdateLocalManifest(Serialize(manifest));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Fallback(result, "CommitFailed: " + ex.Message);
            }

            return Succeeded(result);
        }

        ClientTableStorage.PrepareStagingDirectory();
        var targetNames = new HashSet<string>(targets.Select(t => t.fileName), StringComparer.OrdinalIgnoreCase);
        try
        {
            foreach (ClientTableFileInfo file in files.Where(f => !targetNames.Contains(f.fileName)))
            {
                ClientTableStorage.CopyCachedFileToStaging(file.fileName);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ClientTableStorage.CleanupStaging();
            return Fallback(result, "CachedFileCopyFailed: " + ex.Message);
        }

        try
        {
            await new ClientTableParallelDownloader(MaxConcurrentDownloadCount).DownloadAsync(targets, onProgress);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            ClientTableStorage.CleanupStaging();
            return Fallback(result, "TableDownloadFailed: " + ex.Message);
        }

        manifest.cacheContextKey = ActiveCacheContextKey;
        try
        {
            ClientTableStorage.CommitStagingTable(Serialize(manifest));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ClientTableStorage.CleanupStaging();
            return Fallback(result, "CommitFailed: " + ex.Message);
        }

        return Succeeded(result);
    }

    /// <summary>The built-in tables: no downloaded set is offered to table loading (its files stay for later reuse).</summary>
    public static void UseBuiltInTables(string? cacheContextKey)
    {
        ActiveCacheContextKey = cacheContextKey ?? string.Empty;
        IsRemoteTableReady = false;
        ClientTableStorage.CleanupStaging();
        ClientTableStorage.DeleteLocalManifest();
    }

    /// <summary>True when the earlier downloaded set was committed under this key and every file still matches. Changes no file.</summary>
    public static bool TryUseCachedTables(string? cacheContextKey)
    {
        ActiveCacheContextKey = cacheContextKey ?? string.Empty;
        IsRemoteTableReady = false;
        if (!File.Exists(ClientTableStorage.LocalManifestPath))
        {
            return false;
        }

        ClientTableManifest? manifest;
        try
        {
            manifest = JsonConvert.DeserializeObject<ClientTableManifest>(ClientTableStorage.ReadLocalManifestText());
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("[ClientTable] Cached manifest load failed: " + ex.Message);
            return false;
        }

        if (manifest == null || !string.Equals(manifest.cacheContextKey, ActiveCacheContextKey, StringComparison.Ordinal)
            || manifest.schemaVersion > SUPPORTED_SCHEMA_VERSION)
        {
            return false;
        }

        List<ClientTableFileInfo> files = ClientTableCacheValidator.NormalizeManifestFiles(manifest.GetTableFiles());
        if (files.Count == 0 || files.Any(f => !ClientTableCacheValidator.IsFileValid(ClientTableStorage.GetTableFilePath(f.fileName), f)))
        {
            return false;
        }

        IsRemoteTableReady = true;
        return true;
    }

    /// <summary>
    /// True when the local manifest exists, was committed under <see cref="EffectiveCacheContextKey"/>, and the
    /// table's file (name with or without ".txt") exists and is not empty. A set made under another key (another
    /// build, platform or environment) is never offered.
    /// </summary>
    public static bool HasValidCachedTable(string tableName)
    {
        try
        {
            var file = new FileInfo(ClientTableStorage.GetTableFilePath(tableName));
            if (!File.Exists(ClientTableStorage.LocalManifestPath) || !file.Exists || file.Length <= 0)
            {
                return false;
            }

            ClientTableManifest? manifest = ReadLocalManifest(out _);
            return manifest != null && string.Equals(manifest.cacheContextKey, EffectiveCacheContextKey, StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether a load may use the table's downloaded copy: the set is there under this key and the file matches its
    /// entry in the local manifest (size and MD5 when given). A copy that does not match (or has no entry, or whose
    /// manifest is unreadable or was made under another key) is logged as a warning naming the file, and the load
    /// uses the built-in copy.
    /// </summary>
    public static bool UseCachedTable(string tableName)
    {
        string path = ClientTableStorage.GetTableFilePath(tableName);
        string? problem = Mismatch(tableName, path);
        if (problem == null)
        {
            return true;
        }

        if (problem.Length > 0)
        {
            Log.Warn("[Table] Downloaded copy does not match the table manifest. Fallback to Resources. Table:" + tableName
                + ", Path:" + path + ", Error:" + problem);
        }

        return false;
    }

    /// <summary>True when the active folder holds exactly the listed files, by name (any case), at its top level only.</summary>
    public static bool HasSameCachedTableFiles(List<ClientTableFileInfo> files)
    {
        try
        {
            string folder = ClientTableStorage.TableDirectory;
            if (!Directory.Exists(folder) || Directory.EnumerateDirectories(folder).Any())
            {
                return false;
            }

            var onDisk = new HashSet<string>(Directory.EnumerateFiles(folder).Select(Path.GetFileName).OfType<string>(), StringComparer.OrdinalIgnoreCase);
            var listed = new HashSet<string>(files.Select(f => f.fileName), StringComparer.OrdinalIgnoreCase);
            return Directory.EnumerateFiles(folder).Count() == files.Count && onDisk.SetEquals(listed);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Accepts the earlier set under the key when it can (<see cref="TryUseCachedTables"/>) and records the code.</summary>
    public static UpdateResult ApplyCachedFallback(UpdateResult result, string? cacheContextKey, string errorCode)
    {
        bool accepted = TryUseCachedTables(cacheContextKey);
        result.success = accepted;
        result.usedCache = accepted;
        result.errorCode = errorCode;
        return result;
    }

    /// <summary>
    /// True when <paramref name="current"/> is lower than <paramref name="min"/>, both read as dotted versions of two to
    /// four whole parts (a missing part below 0); a text that is no such version answers false.
    /// </summary>
    public static bool IsCurrentVersionLower(string? current, string? min)
    {
        if (string.IsNullOrEmpty(current) || string.IsNullOrEmpty(min)
            || !Version.TryParse(current, out Version? currentVersion) || !Version.TryParse(min, out Version? minVersion))
        {
            return false;
        }

        return currentVersion < minVersion;
    }

    /// <summary>Ready when the active folder and the local manifest exist and the folder holds a ".txt" file.</summary>
    public static void RefreshRemoteTableReady()
    {
        try
        {
            IsRemoteTableReady = Directory.Exists(ClientTableStorage.TableDirectory) && File.Exists(ClientTableStorage.LocalManifestPath)
                && Directory.EnumerateFiles(ClientTableStorage.TableDirectory, "*.txt", SearchOption.TopDirectoryOnly).Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsRemoteTableReady = false;
        }
    }

    /// <summary>Puts the state back to the start of a run (tests).</summary>
    public static void ResetForTests()
    {
        IsRemoteTableReady = false;
        ActiveCacheContextKey = string.Empty;
        _applicationVersion = null;
        _maxConcurrentDownloadCount = DEFAULT_MAX_CONCURRENT_DOWNLOAD_COUNT;
        ClientTableParallelDownloader.RequestTimeoutSeconds = ClientTableParallelDownloader.REQUEST_TIMEOUT_SECONDS;
        lock (Gate)
        {
            _manifestStamp = null;
            _manifest = null;
        }
    }

    private static UpdateResult Fallback(UpdateResult result, string errorCode) => ApplyCachedFallback(result, ActiveCacheContextKey, errorCode);

    private static UpdateResult Succeeded(UpdateResult result)
    {
        IsRemoteTableReady = true;
        result.errorCode = string.Empty;
        result.success = true;
        result.usedCache = false;
        return result;
    }

    private static string Serialize(ClientTableManifest manifest) => JsonConvert.SerializeObject(manifest, Formatting.Indented);

    /// <summary>Null when the table's copy may be used; empty when there is none to use (nothing to report); else why not.</summary>
    private static string? Mismatch(string tableName, string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!File.Exists(ClientTableStorage.LocalManifestPath) || !file.Exists || file.Length <= 0)
            {
                return string.Empty;
            }

            ClientTableManifest? manifest = ReadLocalManifest(out string? manifestProblem);
            if (manifest == null)
            {
                return manifestProblem ?? "the table manifest is empty";
            }

            if (!string.Equals(manifest.cacheContextKey, EffectiveCacheContextKey, StringComparison.Ordinal))
            {
                return "the set was made under the cache key \"" + manifest.cacheContextKey + "\", not \"" + EffectiveCacheContextKey + "\"";
            }

            string fileName = ClientTableStorage.NormalizeFileName(tableName);
            ClientTableFileInfo? entry = manifest.GetTableFiles()
                .LastOrDefault(f => f != null && !string.IsNullOrEmpty(f.fileName)
                    && string.Equals(ClientTableStorage.NormalizeFileName(f.fileName), fileName, StringComparison.OrdinalIgnoreCase));
            if (entry == null)
            {
                return "the manifest has no entry for the file";
            }

            if (entry.byteSize > 0 && file.Length != entry.byteSize)
            {
                return "the file has " + file.Length.ToString(CultureInfo.InvariantCulture) + " bytes, the manifest "
                    + entry.byteSize.ToString(CultureInfo.InvariantCulture);
            }

            if (!string.IsNullOrEmpty(entry.md5) && !string.Equals(ClientTableCacheValidator.GetFileMd5(path), entry.md5, StringComparison.OrdinalIgnoreCase))
            {
                return "the file's MD5 digest differs from the manifest's";
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return ex.Message;
        }
    }

    /// <summary>The local manifest, parsed again when the file changed; null (with why) when it is unreadable.</summary>
    private static ClientTableManifest? ReadLocalManifest(out string? problem)
    {
        problem = null;
        var info = new FileInfo(ClientTableStorage.LocalManifestPath);
        var stamp = (info.FullName, info.LastWriteTimeUtc, info.Length);
        lock (Gate)
        {
            if (_manifestStamp == stamp && _manifest != null)
            {
                return _manifest;
            }
        }

        ClientTableManifest? manifest;
        try
        {
            manifest = JsonConvert.DeserializeObject<ClientTableManifest>(File.ReadAllText(info.FullName));
        }
        catch (JsonException ex)
        {
            problem = "the table manifest " + info.FullName + " is not readable JSON: " + ex.Message;
            return null;
        }

        lock (Gate)
        {
            _manifestStamp = stamp;
            _manifest = manifest;
        }

        return manifest;
    }

    /// <summary>What one update did (see the error codes of <see cref="UpdateAsync"/>).</summary>
    public sealed class UpdateResult
    {
        /// <summary>The tables to load are in a known good state: a fresh set committed, or the earlier set accepted.</summary>
        public bool success { get; set; }

        /// <summary>Nothing had to be downloaded.</summary>
        public bool skipped { get; set; }

        /// <summary>The update failed and the earlier downloaded set was accepted instead.</summary>
        public bool usedCache { get; set; }

        /// <summary>Empty after a fresh success; the failure's code otherwise; none when no manifest was given.</summary>
        public string? errorCode { get; set; }

        public string? dataVersion { get; set; }

        public int downloadFileCount { get; set; }

        public long totalDownloadBytes { get; set; }
    }

    /// <summary>Progress of a download run: files finished of all, bytes finished plus received of the known total, and the earliest running file.</summary>
    public readonly record struct ProgressInfo
    {
        public ProgressInfo(int completedCount, int totalCount, long downloadedBytes, long totalBytes, string? currentFileName)
        {
            this.completedCount = completedCount;
            this.totalCount = totalCount;
            this.downloadedBytes = downloadedBytes;
            this.totalBytes = totalBytes;
            this.currentFileName = currentFileName ?? string.Empty;
        }

        public int completedCount { get; }

        public int totalCount { get; }

        public long downloadedBytes { get; }

        public long totalBytes { get; }

        public string currentFileName { get; }
    }
}
