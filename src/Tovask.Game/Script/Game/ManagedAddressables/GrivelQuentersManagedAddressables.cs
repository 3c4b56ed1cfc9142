using System.Globalization;
using tovask.Engine;

namespace tovask;

/// <summary>
/// The game's layer over the content-package library for the two content steps of the start-up: the packaged content
/// made ready by the boot, and the remote content update of the title sequence, whose progress it turns into the
/// title's reports. Keeps the text of the last failure for the title screen. Main thread.
/// </summary>
public static class GrivelQuentersManagedAddressables
{
    /// <summary>Progress reported once the content manifest has been received.</summary>
    public const float ManifestReceivedProgress = 0.08f;

    /// <summary>The text of the last content failure; empty when the last step succeeded.</summary>
    public static string LastFailureDescription { get; private set; } = string.Empty;

    public static void ResetForStartup() => LastFailureDescription = string.Empty;

    /// <summary>Keeps the failure text of the boot's packaged-content result (none: nothing changes).</summary>
    public static void RegisterStartupResult(ManagedAddressableBootstrapResult? result)
    {
        if (result == null)
        {
            return;
        }

        LastFailureDescription = result.success ? string.Empty : result.errorCode ?? string.Empty;
        if (result.recoveredIncompatibleContent)
        {
            Log.Warn("[ClientAsset] Previous persistent content was incompatible with the current packaged build and was replaced before Addressables initialization.");
        }
    }

    /// <summary>The title's progress of a library progress: 0.08 + 0.9 × min(p, 1), 0.08 for a negative p.</summary>
    public static float ToTitleProgress(float libraryProgress) =>
        ManifestReceivedProgress + (0.9f * Math.Min(Math.Max(libraryProgress, 0f), 1f));

    /// <summary>
    /// The remote content step: asks the server which content set to use, then prepares, downloads, verifies and
    /// activates it (running <paramref name="beforeContentActivation"/> just before new content goes live). Server and
    /// content failures come back as a failed result with the text for the title in
    /// <see cref="LastFailureDescription"/>; a cancellation is passed on.
    /// </summary>
    public static async Task<ManagedAddressableBootstrapResult> UpdateAndInitializeAsync(Action<TitleLoadingProgressInfo>? progressCallback,
        Func<CancellationToken, Task>? beforeContentActivation, CancellationToken cancellationToken)
    {
        LastFailureDescription = string.Empty;
        Report(progressCallback, 0f);
        var environment = FirebaseManager.HasInstance ? FirebaseManager.Instance?.ActiveEnvironmentKey : null;
        var key = ManagedAddressablesBootstrap.BuildCacheContextKey(Config.GetDevicePlatform, Application.Version, environment);
        var request = new GetClientAssetConfigAPI(null);
        request.PostQueue();
        await request.WaitAsync(cancellationToken);
        Report(progressCallback, ManifestReceivedProgress);
        if (!request.TransportSuccess)
        {
            LastFailureDescription = request.GetErrorMessage();
            return new ManagedAddressableBootstrapResult { success = false, errorCode = "ClientAssetConfigTransportFailed:" + request.ErrorCode };
        }

        if (!string.IsNullOrEmpty(request.ParseError))
        {
            LastFailureDescription = request.ParseError;
            return new ManagedAddressableBootstrapResult { success = false, errorCode = request.ParseError };
        }

        Action<ManagedAddressableProgress> forward = p => progressCallback?.Invoke(new TitleLoadingProgressInfo(ToTitleProgress(p.progress), p.completedCount,
            p.totalCount, p.downloadedBytes, p.totalBytes, p.currentFileName));
        Func<CancellationToken, Task>? hook = beforeContentActivation == null ? null : token => beforeContentActivation(token);
        var result = await ManagedAddressablesBootstrap.InitializeAsync(request.Manifest, request.UseBuiltInAssets, key, forward, hook, cancellationToken);
        if (result.success)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[ClientAsset] Ready. DataVersion:{0}, DownloadCount:{1}, Updated:{2}, CatalogUpdated:{3}",
                result.dataVersion, result.downloadFileCount, result.contentUpdated, result.catalogUpdated));
            Report(progressCallback, 1f);
        }
        else
        {
            LastFailureDescription = result.errorCode ?? string.Empty;
            Log.Error("[ClientAsset] Update failed. Error:" + LastFailureDescription);
        }

        return result;
    }

    private static void Report(Action<TitleLoadingProgressInfo>? callback, float progress) =>
        callback?.Invoke(new TitleLoadingProgressInfo(progress, 0, 0, 0, 0, null));

    /// <summary>Forgets the last failure text (tests).</summary>
    internal static void ResetForTests() => LastFailureDescription = string.Empty;
}
