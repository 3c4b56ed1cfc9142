using System.Globalization;
using tovask.Engine;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// The game's layer over the content-package library for the start-up: the title sequence's remote content step (the
/// server's content configuration, then the library's update) with its progress turned into title reports, and the
/// text of the last content failure for the title screen. Main thread.
/// </summary>
public static class GrivelQuentersManagedAddressables
{
    public const string TransportFailurePrefix = "ClientAssetConfigTransportFailed:";

    public static string LastFailureDescription { get; private set; } = string.Empty;

    public static void ResetForStartup() => LastFailureDescription = string.Empty;

    /// <summary>Keeps the failure text of a start-up result (empty on success); a null result changes nothing.</summary>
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

    /// <summary>
    /// Asks the server which content set to use and makes it active; reports 0, 0.08 when the answer is in, the
    /// library's work within 0.08..0.98, and 1 when done. Server and content failures come back as a failed result with
    /// the failure text kept in <see cref="LastFailureDescription"/>; a cancellation reaches the caller.
    /// </summary>
    public static async Task<ManagedAddressableBootstrapResult> UpdateAndInitializeAsync(Action<TitleLoadingProgressInfo>? progressCallback,
        Func<CancellationToken, Task>? beforeContentActivation, CancellationToken cancellationToken)
    {
        LastFailureDescription = string.Empty;
        Report(progressCallback, 0f);
        var environment = FirebaseManager.HasInstance ? FirebaseManager.Instance!.ActiveEnvironmentKey : "live";
        var key = ManagedAddressablesBootstrap.BuildCacheContextKey(ClientPlatform.DevicePlatform, ManagedAddressablesBootstrap.ApplicationVersion, environment);
        var request = new GetClientAssetConfigAPI(null);
        request.Post();
        await GameTask.WaitUntil(() => request.Completed, cancellationToken);
        Report(progressCallback, 0.08f);
        if (!request.TransportSuccess)
        {
            LastFailureDescription = request.GetErrorMessage();
            return new ManagedAddressableBootstrapResult { success = false, errorCode = TransportFailurePrefix + request.ErrorCode };
        }

        if (!string.IsNullOrEmpty(request.ParseError))
        {
            LastFailureDescription = request.ParseError;
            return new ManagedAddressableBootstrapResult { success = false, errorCode = request.ParseError };
        }

        Func<CancellationToken, Task>? hook = beforeContentActivation == null ? null : token => beforeContentActivation(token);
        var result = await ManagedAddressablesBootstrap.InitializeAsync(request.Manifest, request.UseBuiltInAssets, key, p =>
        {
            progressCallback?.Invoke(new TitleLoadingProgressInfo(p.progress < 0 ? 0.08f : 0.08f + (0.9f * Math.Min(p.progress, 1f)),
                p.completedCount, p.totalCount, p.downloadedBytes, p.totalBytes, p.currentFileName));
        }, hook, cancellationToken);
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

    private static void Report(Action<TitleLoadingProgressInfo>? progressCallback, float progress) =>
        progressCallback?.Invoke(new TitleLoadingProgressInfo(progress, 0, 0, 0, 0, null));
}
