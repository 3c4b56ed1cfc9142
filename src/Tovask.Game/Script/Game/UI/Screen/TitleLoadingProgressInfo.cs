namespace tovask;

/// <summary>
/// One progress report of a title loading step: the step's own progress in [0, 1] and, for downloads, the files and
/// bytes done so far and the file in work. A report of a bare fraction has every count 0 and an empty file name.
/// Value type, passed by value to the progress callbacks of <see cref="TitleManager"/>.
/// </summary>
public readonly struct TitleLoadingProgressInfo
{
#pragma warning disable IDE1006, CA1051 // field names as the loading steps document them
    public readonly float progress;
    public readonly int completedCount;
    public readonly int totalCount;
    public readonly long downloadedBytes;
    public readonly long totalBytes;
    public readonly string currentFileName;
#pragma warning restore IDE1006, CA1051

    public TitleLoadingProgressInfo(float progress, int completedCount = 0, int totalCount = 0, long downloadedBytes = 0, long totalBytes = 0, string? currentFileName = null)
    {
        this.progress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        this.completedCount = completedCount;
        this.totalCount = totalCount;
        this.downloadedBytes = downloadedBytes;
        this.totalBytes = totalBytes;
        this.currentFileName = currentFileName ?? string.Empty;
    }

    /// <summary>The same counts with another progress (clamped again).</summary>
    public TitleLoadingProgressInfo WithProgress(float value) =>
        new(value, completedCount, totalCount, downloadedBytes, totalBytes, currentFileName);
}
