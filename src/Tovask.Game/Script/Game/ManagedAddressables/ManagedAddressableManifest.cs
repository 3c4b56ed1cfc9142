namespace tovask;

/// <summary>
/// The downloadable-content manifest of the content configuration answer. This smallest form holds what the answer
/// carries; the content installer reads it. Plain record; any thread.
/// </summary>
public sealed class ManagedAddressableManifest
{
    public string dataVersion { get; set; } = string.Empty;

    public string baseSeedDataVersion { get; set; } = string.Empty;

    public int schemaVersion { get; set; }

    public string minClientVersion { get; set; } = string.Empty;

    public string appVersion { get; set; } = string.Empty;

    public string devicePlatform { get; set; } = string.Empty;

    public string cacheContextKey { get; set; } = string.Empty;

    public bool isCompleteContent { get; set; }

    public List<ManagedAddressableManifestFile> files { get; set; } = new();
}
