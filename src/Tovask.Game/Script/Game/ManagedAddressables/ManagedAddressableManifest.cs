namespace tovask;

/// <summary>
/// A downloadable content set: its data version, the seed version it was made against, the layout version, the
/// application version and platform it was built for, the cache key it was installed under on this device, whether it
/// lists every file of the content, and its files. The one JSON form of content sets: the content configuration
/// answer, the built-in seed manifest and the stored active manifest. Plain record; any thread.
/// </summary>
public sealed class ManagedAddressableManifest
{
    public string? dataVersion { get; set; }

    /// <summary>The packaged seed set's data version this set was made against; empty means its own data version.</summary>
    public string? baseSeedDataVersion { get; set; }

    public int schemaVersion { get; set; } = 1;

    /// <summary>Carried and stored; nothing reads it.</summary>
    public string? minClientVersion { get; set; }

    /// <summary>The application version the set was built for; may be empty when the catalog's file name carries it.</summary>
    public string? appVersion { get; set; }

    public string? devicePlatform { get; set; }

    /// <summary>The cache key the set was installed under on this device; stored, never compared.</summary>
    public string? cacheContextKey { get; set; }

    public bool isCompleteContent { get; set; } = true;

    public List<ManagedAddressableFileInfo> files { get; set; } = new();
}
