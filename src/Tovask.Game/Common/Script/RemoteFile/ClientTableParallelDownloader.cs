using tovask.Engine.Async;
using tovask.Engine.Networking;

namespace tovask;

/// <summary>
/// Fetches table files into the staging folder, several at a time, each response streamed to its ".download" file,
/// checked against its entry and moved to its staging name. Stops at the first failure, aborting the transfers still
/// running and deleting their partial files. One downloader serves one run; the run is a task on the main loop that
/// polls its transfers once per frame while the transfers run on worker threads.
/// </summary>
public sealed class ClientTableParallelDownloader
{
    public const int REQUEST_TIMEOUT_SECONDS = 120;
    public const int BUFFER_SIZE = 8192;

    private readonly int _maxConcurrentDownloadCount;

    public ClientTableParallelDownloader(int maxConcurrentDownloadCount)
    {
        _maxConcurrentDownloadCount = maxConcurrentDownloadCount < 2 ? 1 : maxConcurrentDownloadCount;
    }

    /// <summary>Whole-request time-out of each transfer, in seconds (tests shorten it).</summary>
    public static double RequestTimeoutSeconds { get; set; } = REQUEST_TIMEOUT_SECONDS;

    public int MaxConcurrentDownloadCount => _maxConcurrentDownloadCount;

    /// <summary>Downloads every entry into the staging folder; fails with the first failure.</summary>
    public async Task DownloadAsync(IReadOnlyList<ClientTableFileInfo>? files, Action<FirebaseClientTableUpdater.ProgressInfo>? onProgress)
    {
        if (files == null || files.Count == 0)
        {
            return;
        }

        long totalBytes = 0;
        foreach (ClientTableFileInfo file in files)
        {
            totalBytes += Math.Max(0, file.byteSize);
        }

        long completedBytes = 0;
        int completedCount = 0;
        int next = 0;
        var running = new List<ActiveDownload>();
        try
        {
            while (next < files.Count || running.Count > 0)
            {
                while (next < files.Count && running.Count < _maxConcurrentDownloadCount)
                {
                    running.Add(StartDownload(files[next++]));
                }

                ReportProgress(files.Count, completedCount, completedBytes, totalBytes, running, onProgress);
                for (int i = running.Count - 1; i >= 0; i--)
                {
                    ActiveDownload download = running[i];
                    if (!download.request.IsDone)
                    {
                        continue;
                    }

                    download.handler.Close();
                    if (download.handler.Oversized)
                    {
                        throw new InvalidDataException("ResponseTooLarge: " + download.file.fileName + ", more than "
                            + download.file.byteSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
                    }

                    if (download.handler.WriteException is { } write)
                    {
                        throw new IOException("FileWriteFailed: " + download.file.fileName, write);
                    }

                    if (!download.request.Succeeded)
                    {
                        throw new IOException("RequestFailed: " + download.file.fileName + ", " + download.request.Error);
                    }

                    ClientTableCacheValidator.ValidateDownloadedFile(download.tempPath, download.file);
                    ClientTableStorage.CommitDownloadedTempFile(download.tempPath, download.finalPath);
                    completedBytes += download.file.byteSize > 0 ? download.file.byteSize : new FileInfo(download.finalPath).Length;
                    completedCount++;
                    DisposeDownload(download, false);
                    running.RemoveAt(i);
                }

                ReportProgress(files.Count, completedCount, completedBytes, totalBytes, running, onProgress);
                if (next < files.Count || running.Count > 0)
                {
                    await GameTask.NextFrame();
                }
            }
        }
        catch
        {
            foreach (ActiveDownload download in running)
            {
                DisposeDownload(download, true);
            }

            throw;
        }
    }

    /// <summary>Opens the entry's ".download" file and sends its GET.</summary>
    public static ActiveDownload StartDownload(ClientTableFileInfo file)
    {
        string finalPath = ClientTableStorage.GetStagingTableFilePath(file.fileName);
        string tempPath = ClientTableStorage.GetStagingDownloadTempPath(file.fileName);
        // The declared size bounds what is written: a longer answer is cut off at it, never streamed to the disk.
        var handler = new ClientTableDownloadHandler(tempPath, BUFFER_SIZE, file.byteSize > 0 ? file.byteSize : long.MaxValue);
        var request = new WebGetRequest(file.url, handler) { TimeoutSeconds = RequestTimeoutSeconds };
        request.Send();
        return new ActiveDownload(file, tempPath, finalPath, request, handler);
    }

    /// <summary>Reports finished plus running bytes (saturating, at most the total when it is known) and the earliest running file.</summary>
    public static void ReportProgress(int totalCount, int completedCount, long completedBytes, long totalBytes, IReadOnlyList<ActiveDownload> activeDownloads,
        Action<FirebaseClientTableUpdater.ProgressInfo>? onProgress)
    {
        if (onProgress == null)
        {
            return;
        }

        long running = 0;
        foreach (ActiveDownload download in activeDownloads)
        {
            long bytes = download.request.DownloadedBytes;
            running = bytes < 0 || running > long.MaxValue - bytes ? long.MaxValue : running + bytes;
        }

        long downloaded = completedBytes > long.MaxValue - running ? long.MaxValue : completedBytes + running;
        if (totalBytes > 0)
        {
            downloaded = Math.Min(downloaded, totalBytes);
        }

        string current = activeDownloads.Count > 0 ? activeDownloads[0].file.fileName : string.Empty;
        onProgress(new FirebaseClientTableUpdater.ProgressInfo(completedCount, totalCount, downloaded, totalBytes, current));
    }

    /// <summary>Ends a transfer: with abort, a running request is stopped and its partial file deleted. Never fails.</summary>
    public static void DisposeDownload(ActiveDownload? activeDownload, bool abort)
    {
        if (activeDownload == null)
        {
            return;
        }

        Quietly(() =>
        {
            if (abort && !activeDownload.request.IsDone)
            {
                activeDownload.request.Abort();
            }
        });
        Quietly(activeDownload.handler.Close);
        Quietly(activeDownload.request.Dispose);
        Quietly(() =>
        {
            if (abort && !string.IsNullOrEmpty(activeDownload.tempPath) && File.Exists(activeDownload.tempPath))
            {
                File.Delete(activeDownload.tempPath);
            }
        });
    }

    private static void Quietly(Action step)
    {
        try
        {
            step();
        }
        catch (Exception)
        {
            // Clean-up of a transfer that is being dropped: each step stands alone and a failure changes nothing.
        }
    }

    /// <summary>One running transfer.</summary>
    public sealed record ActiveDownload(ClientTableFileInfo file, string tempPath, string finalPath, WebGetRequest request, ClientTableDownloadHandler handler);
}
