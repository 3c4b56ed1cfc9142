namespace tovask;

/// <summary>One progress report of a title loading step: the step's progress (clamped to 0..1), the file counts and
/// bytes of a download (0 otherwise) and the file being processed (never null). Value type.</summary>
public readonly struct TitleLoadingProgressInfo
{
    public TitleLoadingProgressInfo(float progress, int completedCount, int totalCount, long downloadedBytes, long totalBytes, string? currentFileName)
    {
        this.progress = Math.Clamp(float.IsNaN(progress) ? 0f : progress, 0f, 1f);
        this.completedCount = completedCount;
        this.totalCount = totalCount;
        this.downloadedBytes = downloadedBytes;
        this.totalBytes = totalBytes;
        this.currentFileName = currentFileName ?? string.Empty;
    }

    public float progress { get; }

    public int completedCount { get; }

    public int totalCount { get; }

    public long downloadedBytes { get; }

    public long totalBytes { get; }

    public string currentFileName { get; }
}
