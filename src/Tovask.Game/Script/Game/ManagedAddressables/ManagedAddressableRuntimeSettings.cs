using Newtonsoft.Json;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The content library's settings: folder and file names, the supported manifest layout, the stall time-out of a
/// download and its retries. Read from "ManagedAddressables/VeltaroManagedAddressablesRuntimeSettings.json" in the
/// built-in asset folder when the build ships one, else the defaults. Every user goes through the accessors, which
/// clamp the raw values. Each top-level content operation loads them once. Plain data; main thread.
/// </summary>
public sealed class ManagedAddressableRuntimeSettings
{
    public const string ResourceName = "VeltaroManagedAddressablesRuntimeSettings";

    public string storageFolderName { get; set; } = "bundles";

    public string seedFolderName { get; set; } = "VeltaroAddressablesSeed";

    public string seedManifestName { get; set; } = "seed_manifest.json";

    public string localManifestName { get; set; } = "ManagedAddressableManifest.json";

    public int supportedSchemaVersion { get; set; } = 1;

    /// <summary>Seconds without a received byte after which a download is aborted; 0 switches the check off.
    /// Fractions are allowed (tests use short windows).</summary>
    public double requestTimeoutSeconds { get; set; } = 120;

    public int retryCount { get; set; } = 2;

    /// <summary>When set, <see cref="Load"/> gives these settings instead (tests and tools).</summary>
    public static ManagedAddressableRuntimeSettings? Override { get; set; }

    [JsonIgnore]
    public string StorageFolderName => Or(storageFolderName, "bundles");

    [JsonIgnore]
    public string SeedFolderName => Or(seedFolderName, "VeltaroAddressablesSeed");

    [JsonIgnore]
    public string SeedManifestName => Or(seedManifestName, "seed_manifest.json");

    [JsonIgnore]
    public string LocalManifestName => Or(localManifestName, "ManagedAddressableManifest.json");

    [JsonIgnore]
    public int SupportedSchemaVersion => Math.Max(1, supportedSchemaVersion);

    [JsonIgnore]
    public double RequestTimeoutSeconds => Math.Max(0, requestTimeoutSeconds);

    [JsonIgnore]
    public int RetryCount => Math.Clamp(retryCount, 0, 10);

    /// <summary>The build's settings, or the defaults when it ships none (or an unreadable file, with a warning).</summary>
    public static ManagedAddressableRuntimeSettings Load()
    {
        if (Override != null)
        {
            return Override;
        }

        string path = Path.Combine(Application.BuiltInAssetPath, "ManagedAddressables", ResourceName + ".json");
        try
        {
            if (File.Exists(path))
            {
                return JsonConvert.DeserializeObject<ManagedAddressableRuntimeSettings>(File.ReadAllText(path)) ?? new ManagedAddressableRuntimeSettings();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("[ManagedAddressables] Settings read failed, defaults used. Path:" + path + ", Error:" + ex.Message);
        }

        return new ManagedAddressableRuntimeSettings();
    }

    private static string Or(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
}
