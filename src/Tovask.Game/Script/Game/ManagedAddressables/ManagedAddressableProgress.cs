namespace tovask;

/// <summary>
/// Progress of a content installation: the fraction (clamped to 0..1), files done of all, bytes done of all, the
/// current file and the phase ("Seed", "Download", "Verify", "Prepared" or "Ready"). Immutable value.
/// </summary>
public readonly struct ManagedAddressableProgress
{
    public ManagedAddressableProgress(float progress, int completedCount, int totalCount, long downloadedBytes, long totalBytes, string? currentFileName, string? phase)
    {
        this.progress = Math.Clamp(float.IsNaN(progress) ? 0f : progress, 0f, 1f);
        this.completedCount = completedCount;
        this.totalCount = totalCount;
        this.downloadedBytes = downloadedBytes;
        this.totalBytes = totalBytes;
        this.currentFileName = currentFileName ?? string.Empty;
        this.phase = phase ?? string.Empty;
    }

    public float progress { get; }

    public int completedCount { get; }

    public int totalCount { get; }

    public long downloadedBytes { get; }

    public long totalBytes { get; }

    public string currentFileName { get; }

    public string phase { get; }
}
