namespace tovask;

/// <summary>
/// One table file of a client-table manifest: its name (normalised in place before use), the address it is fetched
/// from with a plain GET, its length (0 or less: not given) and its MD5 digest in hexadecimal (empty: not given).
/// Plain record; any thread.
/// </summary>
public sealed class ClientTableFileInfo
{
    public string fileName { get; set; } = string.Empty;

    public string url { get; set; } = string.Empty;

    public long byteSize { get; set; }

    public string md5 { get; set; } = string.Empty;
}
