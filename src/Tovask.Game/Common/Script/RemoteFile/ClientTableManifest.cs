namespace tovask;

/// <summary>
/// The master-data table manifest of the table configuration answer: versions and the table files, the "statics"
/// first. This smallest form holds what the answer carries; the installer reads it. Plain record; any thread.
/// </summary>
public sealed class ClientTableManifest
{
    public string dataVersion { get; set; } = string.Empty;

    public int schemaVersion { get; set; }

    public string minClientVersion { get; set; } = string.Empty;

    public string tableRevisionId { get; set; } = string.Empty;

    public string cacheContextKey { get; set; } = string.Empty;

    public List<ClientTableManifestFile> statics { get; set; } = new();

    public List<ClientTableManifestFile> files { get; set; } = new();

    /// <summary>The "statics" entries followed by the "files" entries.</summary>
    public List<ClientTableManifestFile> GetTableFiles() => statics.Concat(files).ToList();
}
