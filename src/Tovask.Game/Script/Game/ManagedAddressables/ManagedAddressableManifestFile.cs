namespace tovask;

/// <summary>One downloadable content file named by the content manifest. Plain record; any thread.</summary>
public sealed class ManagedAddressableManifestFile
{
    public string fileName { get; set; } = string.Empty;

    public string fileType { get; set; } = string.Empty;

    public string url { get; set; } = string.Empty;

    public long byteSize { get; set; }

    public string md5 { get; set; } = string.Empty;
}
