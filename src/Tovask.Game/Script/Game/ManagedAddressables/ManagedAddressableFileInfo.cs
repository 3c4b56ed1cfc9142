namespace tovask;

/// <summary>
/// One file of a content set: its path relative to the content folder (slash or backslash; it must stay inside the
/// folder), its kind ("Catalog" marks the content catalog), the address it is fetched from, its length in bytes and
/// its MD5 digest in hexadecimal. A file is installed only when its length and digest are given and match. Plain
/// record; any thread.
/// </summary>
public sealed class ManagedAddressableFileInfo
{
    public string fileName { get; set; } = string.Empty;

    public string fileType { get; set; } = string.Empty;

    public string url { get; set; } = string.Empty;

    public long byteSize { get; set; }

    public string md5 { get; set; } = string.Empty;
}
