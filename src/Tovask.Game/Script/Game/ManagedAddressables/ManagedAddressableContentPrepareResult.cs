namespace tovask;

/// <summary>What a content preparation did (see <see cref="ManagedAddressableContentInstaller"/>). Plain record.</summary>
internal sealed class ManagedAddressableContentPrepareResult
{
    public bool success { get; set; }

    /// <summary>A new set was prepared (false when the active set already equals the remote one).</summary>
    public bool contentUpdated { get; set; }

    /// <summary>A prepared set waits: the seed swapped in awaiting commit or rollback, or a remote set staged.</summary>
    public bool preparedSwap { get; set; }

    public string? errorCode { get; set; }

    public string dataVersion { get; set; } = string.Empty;

    public int downloadFileCount { get; set; }

    public long totalDownloadBytes { get; set; }
}
