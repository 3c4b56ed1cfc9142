/*
 * Turns a content manifest into a checked folder of files, by one of two routes that share a
 * staging folder and the MD5 check. On the seed route, the manifest from ReadSeedManifestAsync
 * goes to PrepareSeedAsync, which copies through CopyStreamingFileAsync and ends by swapping
 * staging to active. On the remote route, PrepareRemoteAsync validates the manifest, compares it
 * with the active files, fills staging by local copy or DownloadFileAsync, and leaves the swap to
 * its caller. Failures delete staging and come back in errorCode, while a cancellation leaves
 * staging for the next preparation to clear. Both routes clear and refill the same folder, so they
 * must not overlap.
 */
using System.Globalization;
using System.Text;
using tovask.Engine;
using tovask.Engine.Async;
using tovask.Engine.Networking;

namespace tovask;

/// <summary>
/// Brings a content set onto the device and verifies it file by file before it may become active: the packaged seed
/// set (copied from the built-in folder, verified, swapped in at once) or a remote set (unchanged files copied from the
/// active set, the others downloaded one after another with a stall time-out and retries, everything verified again
/// in the staging folder, then left staged). Every file needs a length and a digest. Runs on the main loop, polling
/// transfers once per frame; hashing runs on a worker thread. Cancellation passes through, never as an error code.
/// Kept whole: the seed and the remote install share the per-file copy, download and verification steps over the same
/// staging folder.
/// </summary>
internal static class ManagedAddressableContentInstaller
{
    /// <summary>The clock the stall check reads, in seconds: the machine's real clock (tests drive their own).</summary>
    public static IGameClock Clock { get; set; } = new StopwatchClock();

    /// <summary>
    /// Trims the slashes at the seam and puts one back, so "a/b/" and "\c\d" give "a/b/c/d". Plain
    /// string work is used because the root may be an address rather than a disk path, and
    /// Path.Combine would drop the root when the second part starts with a slash. An empty root
    /// gives a path that starts with a slash.
    /// </summary>
    public static string CombineStreamingPath(string? root, string? relative) =>
        (root ?? string.Empty).TrimEnd('/', '\\') + "/" + (relative ?? string.Empty).Replace('\\', '/').TrimStart('/');

    /// <summary>
    /// Blank text gives false. The jar: test stands apart because such an address can be written
    /// without "://". A file: address may fail here too, which is why callers test that prefix
    /// themselves.
    /// </summary>
    public static bool IsDirectFilePath(string? path) =>
        !string.IsNullOrWhiteSpace(path) && !path.Contains("://", StringComparison.Ordinal) && !path.StartsWith("jar:", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// LocalPath also decodes escapes, so %20 in a file: address becomes a space. Text that is not
    /// an absolute file address comes back unchanged.
    /// </summary>
    public static string ToLocalPath(string path) =>
        Uri.TryCreate(path, UriKind.Absolute, out Uri? uri) && uri.IsFile ? uri.LocalPath : path;

    /// <summary>A built-in text file; empty when it is missing or cannot be fetched.</summary>
    public static async Task<string> ReadStreamingTextAsync(string sourcePath, CancellationToken cancellationToken)
    {
        // Files on disk are read directly; the rest, such as content inside a jar, has to go
        // through a web request.
        if (IsDirectFilePath(sourcePath) || sourcePath.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            string local = ToLocalPath(sourcePath);
            return File.Exists(local) ? await File.ReadAllTextAsync(local, cancellationToken) : string.Empty;
        }

        var receiver = new MemoryDownloadReceiver();
        using var request = new WebGetRequest(sourcePath, receiver);
        request.Send();
        while (!request.IsDone)
        {
            cancellationToken.ThrowIfCancellationRequested();
            await GameTask.NextFrame(cancellationToken);
        }

        return request.Succeeded ? Encoding.UTF8.GetString(receiver.GetData()) : string.Empty;
    }

    /// <summary>The packaged seed manifest, or none when it is missing or does not parse (logged).</summary>
    public static async Task<ManagedAddressableManifest?> ReadSeedManifestAsync(ManagedAddressableRuntimeSettings settings, CancellationToken cancellationToken)
    {
        string path = CombineStreamingPath(CombineStreamingPath(ManagedAddressableStorage.StreamingAssetsPath, settings.SeedFolderName), settings.SeedManifestName);
        string text = await ReadStreamingTextAsync(path, cancellationToken);
        // A missing file, a failed fetch and an empty file look the same here and are not logged.
        // PrepareSeedAsync turns the null into "SeedManifestMissing".
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            // The JSON text "null" parses without an exception and also gives null.
            return Newtonsoft.Json.JsonConvert.DeserializeObject<ManagedAddressableManifest>(text);
        }
        catch (Newtonsoft.Json.JsonException ex)
        {
            Log.Warn("[ManagedAddressables] Seed manifest parse failed. Error:" + ex.Message);
            return null;
        }
    }

    /// <summary>One built-in file to a local path, replacing a file there.</summary>
    public static async Task CopyStreamingFileAsync(string sourcePath, string targetPath, ManagedAddressableRuntimeSettings settings, CancellationToken cancellationToken)
    {
        // Same split as in ReadStreamingTextAsync, but a missing file throws here, because a set
        // lacking a listed file must not be installed.
        if (IsDirectFilePath(sourcePath) || sourcePath.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            string local = ToLocalPath(sourcePath);
            if (!File.Exists(local))
            {
                throw new FileNotFoundException("Seed file not found.", local);
            }

            // File.Copy does not create folders, so the target's folder must exist already;
            // PrepareSeedAsync creates it before each call.
            File.Copy(local, targetPath, true);
            return;
        }

        var receiver = new FileDownloadReceiver(targetPath);
        // The request gets its own time limit because this loop has no stall check, unlike
        // DownloadOnceAsync.
        using var request = new WebGetRequest(sourcePath, receiver) { TimeoutSeconds = settings.RequestTimeoutSeconds };
        request.Send();
        try
        {
            while (!request.IsDone)
            {
                cancellationToken.ThrowIfCancellationRequested();
                await GameTask.NextFrame(cancellationToken);
            }
        }
        finally
        {
            // Runs on cancellation too. The receiver has to let go of the file before the caller
            // verifies it, since ComputeMd5 opens it with FileShare.Read, which can conflict with
            // an open writer.
            receiver.Close();
        }

        if (!request.Succeeded)
        {
            throw new IOException(string.IsNullOrEmpty(request.Error) ? "Seed copy failed." : request.Error);
        }
    }

    /// <summary>Copies, verifies and swaps in the packaged seed set (left awaiting commit or rollback).</summary>
    public static async Task<ManagedAddressableContentPrepareResult> PrepareSeedAsync(ManagedAddressableRuntimeSettings settings, ManagedAddressableManifest? seedManifest,
        Action<ManagedAddressableProgress>? progressCallback, CancellationToken cancellationToken)
    {
        var result = new ManagedAddressableContentPrepareResult();
        // Refused before staging is touched, so there is nothing to clean up on this path.
        if (seedManifest == null)
        {
            result.errorCode = "SeedManifestMissing";
            return result;
        }

        string staging = ManagedAddressableStorage.StagingRoot(settings);
        try
        {
            // Files left by an interrupted run would otherwise be swapped in along with the new
            // set.
            ManagedAddressableStorage.DeleteDirectory(staging);
            Directory.CreateDirectory(staging);
            string seedRoot = CombineStreamingPath(ManagedAddressableStorage.StreamingAssetsPath, settings.SeedFolderName);
            // An explicit null in the JSON overrides the property's initial empty list, hence the
            // fallback.
            List<ManagedAddressableFileInfo> files = seedManifest.files ?? new();
            int total = files.Count;
            for (int i = 0; i < total; i++)
            {
                cancellationToken.ThrowIfCancellationRequested();
                ManagedAddressableFileInfo? file = files[i];
                if (file == null || string.IsNullOrWhiteSpace(file.fileName))
                {
                    throw new InvalidDataException("Seed manifest contains an empty file entry.");
                }

                string target = ManagedAddressableStorage.SafeCombine(staging, file.fileName);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // Reported before the copy, so i is the number of files already done: the third of
                // 4 files reports 0.5.
                progressCallback?.Invoke(new ManagedAddressableProgress((float)i / total, i, total, 0, 0, file.fileName, "Seed"));
                await CopyStreamingFileAsync(CombineStreamingPath(seedRoot, file.fileName), target, settings, cancellationToken);
                // The seed manifest does not pass through ValidateRemoteManifest, so an entry
                // lacking a length or digest is refused here, where MatchesAsync returns false for
                // it.
                if (!await ManagedAddressableHashUtility.MatchesAsync(target, file, cancellationToken))
                {
                    throw new InvalidDataException("Seed file verification failed: " + file.fileName);
                }
            }

            // Written after the last file has passed and before the swap, so the files and the
            // manifest describing them become active together.
            ManagedAddressableStorage.WriteManifest(staging, settings, seedManifest);
            ManagedAddressableStorage.SwapStagingToActive(settings);
            result.success = true;
            result.contentUpdated = true;
            result.preparedSwap = true;
            result.dataVersion = seedManifest.dataVersion ?? string.Empty;
            progressCallback?.Invoke(new ManagedAddressableProgress(1, total, total, 0, 0, string.Empty, "Seed"));
            return result;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // Staging goes first, then the message is turned into an error code. The success flag
            // is reset because the last progress callback runs after it was set and may throw.
            TryDeleteDirectory(staging);
            result.success = false;
            result.errorCode = "SeedPrepareFailed:" + ex.Message;
            return result;
        }
    }

    /// <summary>Refuses a remote manifest that cannot be installed, with the reason.</summary>
    public static void ValidateRemoteManifest(ManagedAddressableManifest? manifest, ManagedAddressableRuntimeSettings settings)
    {
        if (manifest == null)
        {
            throw new InvalidDataException("Remote manifest is null.");
        }

        // Needs an exact match: an older layout is refused just like a newer one.
        if (manifest.schemaVersion != settings.SupportedSchemaVersion)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "Unsupported manifest schema: {0}", manifest.schemaVersion));
        }

        // Staging is built from this list alone, so a file left out of a partial list would vanish
        // from the new set.
        if (!manifest.isCompleteContent)
        {
            throw new InvalidDataException("Remote manifest must describe the complete remote file set.");
        }

        if (manifest.files == null || manifest.files.Count == 0)
        {
            throw new InvalidDataException("Remote manifest file list is empty.");
        }

        // Case and slash direction are ignored, so "Data\a.bin" and "data/A.bin" count as one
        // file. On a case-insensitive disk both would land on the same staging path, the later one
        // overwriting the earlier.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string active = ManagedAddressableStorage.ActiveRoot(settings);
        foreach (ManagedAddressableFileInfo? file in manifest.files)
        {
            if (file == null || string.IsNullOrWhiteSpace(file.fileName))
            {
                throw new InvalidDataException("Remote manifest contains an empty file entry.");
            }

            if (!seen.Add(file.fileName.Replace('\\', '/')))
            {
                throw new InvalidDataException("Remote manifest contains a duplicate file: " + file.fileName);
            }

            // Called for its check alone; the combined path is dropped, so only an exception
            // matters here.
            ManagedAddressableStorage.SafeCombine(active, file.fileName);
            // Refusing now costs nothing, whereas MatchesAsync would reject such a file after each
            // download and use up the retries.
            if (!ManagedAddressableHashUtility.HasIntegrity(file))
            {
                throw new InvalidDataException("Remote manifest entry has no size or digest: " + file.fileName);
            }
        }
    }

    /// <summary>Stages the remote set (unchanged files copied, the others downloaded), verified, with its manifest;
    /// nothing is touched when the active set already equals it.</summary>
    public static async Task<ManagedAddressableContentPrepareResult> PrepareRemoteAsync(ManagedAddressableRuntimeSettings settings, ManagedAddressableManifest? remoteManifest,
        Action<ManagedAddressableProgress>? progressCallback, CancellationToken cancellationToken)
    {
        var result = new ManagedAddressableContentPrepareResult();
        string staging = ManagedAddressableStorage.StagingRoot(settings);
        try
        {
            // Runs inside the try, so a refusal becomes an error code instead of reaching the
            // caller. It also rejects null, which the next line relies on.
            ValidateRemoteManifest(remoteManifest, settings);
            ManagedAddressableManifest remote = remoteManifest!;
            string active = ManagedAddressableStorage.ActiveRoot(settings);
            ManagedAddressableManifest? activeManifest = ManagedAddressableStorage.ReadActiveManifest(settings);
            List<ManagedAddressableFileInfo> files = remote.files;
            // Remembers which active files can be reused, so the staging loop need not hash them
            // again. Its comparer ignores case, like the duplicate check in
            // ValidateRemoteManifest, so no two entries share a key.
            var matches = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase);
            var downloads = new List<ManagedAddressableFileInfo>();
            long totalBytes = 0;
            foreach (ManagedAddressableFileInfo file in files)
            {
                cancellationToken.ThrowIfCancellationRequested();
                bool match = await ManagedAddressableHashUtility.MatchesAsync(ManagedAddressableStorage.SafeCombine(active, file.fileName), file, cancellationToken);
                matches[file.fileName] = match;
                if (!match)
                {
                    downloads.Add(file);
                    totalBytes += Math.Max(0, file.byteSize);
                }
            }

            // A null version equals an empty one, but a missing active manifest does not count as
            // the same version.
            bool sameVersion = activeManifest != null && string.Equals(activeManifest.dataVersion ?? string.Empty, remote.dataVersion ?? string.Empty, StringComparison.Ordinal);
            // One reason is enough. If the version goes from "7" to "8" with identical files,
            // staging is still built, with copies alone and 0 downloads, so that the new manifest
            // gets stored.
            bool needed = ManagedAddressableStorage.HasUnexpectedFiles(settings, remote) || !sameVersion || downloads.Count > 0 || activeManifest == null;
            result.dataVersion = remote.dataVersion ?? string.Empty;
            result.downloadFileCount = downloads.Count;
            result.totalDownloadBytes = totalBytes;
            int n = files.Count;
            if (!needed)
            {
                result.success = true;
                result.contentUpdated = false;
                progressCallback?.Invoke(new ManagedAddressableProgress(1, n, n, 0, 0, string.Empty, "Ready"));
                return result;
            }

            ManagedAddressableStorage.DeleteDirectory(staging);
            Directory.CreateDirectory(staging);
            int finished = 0;
            long countedBytes = 0;
            foreach (ManagedAddressableFileInfo file in files)
            {
                cancellationToken.ThrowIfCancellationRequested();
                string target = ManagedAddressableStorage.SafeCombine(staging, file.fileName);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                if (matches[file.fileName])
                {
                    // Copied, not moved, so the active set stays whole if a later download fails
                    // or is cancelled.
                    File.Copy(ManagedAddressableStorage.SafeCombine(active, file.fileName), target, true);
                    continue;
                }

                // Checked here and not during validation, so an unchanged file may have a blank
                // address.
                if (string.IsNullOrWhiteSpace(file.url))
                {
                    throw new InvalidDataException("Remote file URL is empty: " + file.fileName);
                }

                await DownloadFileAsync(file, target, settings, finished, downloads.Count, countedBytes, totalBytes, progressCallback, cancellationToken);
                // Counts downloads, not copies, to match the downloads.Count total. Together with
                // countedBytes it is the starting point for the next file's progress.
                finished++;
                countedBytes += Math.Max(0, file.byteSize);
            }

            for (int i = 0; i < n; i++)
            {
                cancellationToken.ThrowIfCancellationRequested();
                ManagedAddressableFileInfo file = files[i];
                // Verification fills 0.82 to 0.98 of the bar, after downloads have used up to 0.8:
                // with 4 files it reports 0.86, 0.90, 0.94 and 0.98.
                progressCallback?.Invoke(new ManagedAddressableProgress(0.82f + (0.16f * (i + 1) / Math.Max(1, n)), i + 1, n, countedBytes, totalBytes, file.fileName, "Verify"));
                // Copied files were last checked in the active folder, so this is the first check
                // of their staged copies; downloaded ones are hashed a second time.
                if (!await ManagedAddressableHashUtility.MatchesAsync(ManagedAddressableStorage.SafeCombine(staging, file.fileName), file, cancellationToken))
                {
                    throw new InvalidDataException("Remote file verification failed: " + file.fileName);
                }
            }

            // Written last, so a staging folder that holds a manifest has had its listed files
            // verified. Unlike the seed route, no swap follows.
            ManagedAddressableStorage.WriteManifest(staging, settings, remote);
            result.success = true;
            result.contentUpdated = true;
            result.preparedSwap = true;
            progressCallback?.Invoke(new ManagedAddressableProgress(1, n, n, countedBytes, totalBytes, string.Empty, "Prepared"));
            return result;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // This method does not write to the active folder, so removing staging is all the
            // undoing needed.
            TryDeleteDirectory(staging);
            result.success = false;
            result.errorCode = "RemotePrepareFailed:" + ex.Message;
            return result;
        }
    }

    /// <summary>
    /// Downloads one file to <paramref name="targetPath"/> and verifies it, trying RetryCount + 1 times. An attempt
    /// whose received byte count does not change for RequestTimeoutSeconds (when above 0) is aborted as stalled; a
    /// slow but moving download never is.
    /// </summary>
    public static async Task DownloadFileAsync(ManagedAddressableFileInfo file, string targetPath, ManagedAddressableRuntimeSettings settings,
        int completedDownloads, int totalDownloads, long completedBytes, long totalBytes, Action<ManagedAddressableProgress>? progressCallback,
        CancellationToken cancellationToken)
    {
        // A RetryCount of 2 gives 3 attempts, each following the last failure without a pause.
        int attempts = settings.RetryCount + 1;
        Exception? last = null;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            try
            {
                cancellationToken.ThrowIfCancellationRequested();
                ManagedAddressableStorage.DeleteFile(targetPath);
                await DownloadOnceAsync(file, targetPath, settings, completedDownloads, totalDownloads, completedBytes, totalBytes, progressCallback, cancellationToken);
                // Checked inside the attempt, so a file that arrives complete but damaged is
                // downloaded again like any failed transfer.
                if (!await ManagedAddressableHashUtility.MatchesAsync(targetPath, file, cancellationToken))
                {
                    throw new InvalidDataException("Downloaded file verification failed: " + file.fileName);
                }

                return;
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // Cancellation does not come here: the filter lets it through, which ends the
                // retries at once.
                TryDeleteFile(targetPath);
                last = ex;
                Log.Warn("[ManagedAddressables] Download attempt " + (attempt + 1).ToString(CultureInfo.InvariantCulture) + " of "
                    + attempts.ToString(CultureInfo.InvariantCulture) + " failed. File:" + file.fileName + ", Error:" + ex.Message);
            }
        }

        // Carries the last attempt's error as text and as inner exception; PrepareRemoteAsync puts
        // the text into errorCode.
        throw new IOException(string.Format(CultureInfo.InvariantCulture, "Download failed after {0} attempt(s): {1}. {2}", attempts, file.fileName, last?.Message), last);
    }

    /// <summary>
    /// Makes one attempt: starts the request, polls it each frame for progress and stalls, then
    /// turns a failed write or transfer into an exception for the retry loop in DownloadFileAsync.
    /// </summary>
    private static async Task DownloadOnceAsync(ManagedAddressableFileInfo file, string targetPath, ManagedAddressableRuntimeSettings settings,
        int completedDownloads, int totalDownloads, long completedBytes, long totalBytes, Action<ManagedAddressableProgress>? progressCallback,
        CancellationToken cancellationToken)
    {
        var receiver = new FileDownloadReceiver(targetPath);
        using var request = new WebGetRequest(file.url, receiver);
        request.Send();
        long lastBytes = 0;
        // The stall clock starts with the request, so waiting for the first byte counts as well.
        double lastChange = Clock.Now;
        double stallSeconds = settings.RequestTimeoutSeconds;
        try
        {
            while (!request.IsDone)
            {
                cancellationToken.ThrowIfCancellationRequested();
                long received = request.DownloadedBytes;
                if (received != lastBytes)
                {
                    lastBytes = received;
                    // Any change in the count restarts the wait. With a limit of 30, bytes last
                    // seen moving at 100 s lead to an abort on the first frame at or after 130 s,
                    // but a byte arriving at 129 s moves that to 159 s.
                    lastChange = Clock.Now;
                }
                else if (stallSeconds > 0 && Clock.Now - lastChange >= stallSeconds)
                {
                    request.Abort();
                    throw new TimeoutException(string.Format(CultureInfo.InvariantCulture, "Download stalled for {0} seconds: {1}", stallSeconds, file.fileName));
                }

                // With 1000 bytes in total, 400 from earlier files and 100 received, the fraction
                // is 0.5 and the bar shows 0.4. The guard avoids dividing by zero when all the
                // files to download are empty, and the clamp holds the bar if more bytes arrive
                // than the manifest lists.
                double fraction = totalBytes < 1 ? 0 : Math.Clamp((double)(received + completedBytes) / totalBytes, 0, 1);
                progressCallback?.Invoke(new ManagedAddressableProgress((float)(0.8 * fraction), completedDownloads, totalDownloads, received + completedBytes, totalBytes, file.fileName, "Download"));
                await GameTask.NextFrame(cancellationToken);
            }
        }
        finally
        {
            // A cancellation or a throwing progress callback leaves the request running, so it is
            // aborted before the receiver it writes to is closed.
            if (!request.IsDone)
            {
                request.Abort();
            }

            receiver.Close();
        }

        // Looked at before the request's own outcome, so a disk error is reported as the cause
        // rather than as a general request failure.
        if (receiver.WriteException is { } write)
        {
            throw new IOException(write.Message, write);
        }

        if (!request.Succeeded)
        {
            throw new IOException(string.IsNullOrEmpty(request.Error) ? "The web request failed." : request.Error);
        }
    }

    /// <summary>
    /// Used while another failure is being handled: a disk or access error here is logged, so it
    /// can't keep the caller from returning its error code. Leftovers go when a later preparation
    /// clears staging.
    /// </summary>
    private static void TryDeleteDirectory(string path)
    {
        try
        {
            ManagedAddressableStorage.DeleteDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[ManagedAddressables] Staging folder could not be deleted. Path:" + path + ", Error:" + ex.Message);
        }
    }

    /// <summary>
    /// A failed delete is logged and the retry loop goes on. The next attempt deletes the file
    /// again before downloading, and an error there counts as that attempt's failure.
    /// </summary>
    private static void TryDeleteFile(string path)
    {
        try
        {
            ManagedAddressableStorage.DeleteFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[ManagedAddressables] Partial download could not be deleted. Path:" + path + ", Error:" + ex.Message);
        }
    }
}
