namespace tovask;

/// <summary>One master-data table file named by the table manifest. Plain record; any thread.</summary>
public sealed class ClientTableManifestFile
{
    public string fileName { get; set; } = string.Empty;

    public string url { get; set; } = string.Empty;

    public long byteSize { get; set; }

    public string md5 { get; set; } = string.Empty;
}
