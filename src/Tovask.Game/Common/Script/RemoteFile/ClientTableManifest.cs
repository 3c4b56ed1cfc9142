namespace tovask;

/// <summary>
/// A published set of master-data table files: the table configuration answer carries it, and the local copy
/// (Assets/TableManifest.json) is the same record written as JSON. The "statics" come first, then the "files"; the
/// two lists are treated alike. Plain record; any thread.
/// </summary>
public sealed class ClientTableManifest
{
    public string dataVersion { get; set; } = string.Empty;

    /// <summary>Layout version; 1 is the one supported, values above it make the manifest unusable.</summary>
    public int schemaVersion { get; set; } = 1;

    /// <summary>Lowest application version (dotted) allowed to use the set; empty means no limit.</summary>
    public string minClientVersion { get; set; } = string.Empty;

    public string tableRevisionId { get; set; } = string.Empty;

    /// <summary>The cache key under which the set was committed on this device.</summary>
    public string cacheContextKey { get; set; } = string.Empty;

    public List<ClientTableFileInfo> statics { get; set; } = new();

    public List<ClientTableFileInfo> files { get; set; } = new();

    /// <summary>A new list of the "statics" entries followed by the "files" entries (absent lists give nothing).</summary>
    public List<ClientTableFileInfo> GetTableFiles() => (statics ?? new()).Concat(files ?? new()).ToList();
}
