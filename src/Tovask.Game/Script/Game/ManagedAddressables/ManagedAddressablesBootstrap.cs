/*
 * Decides which content set on the device the asset system runs with. Both entry methods point the
 * catalog service at the active folder, have the installer prepare a set, load its catalog and
 * only then commit, so that a set whose catalog does not load can still be rolled back. At
 * start-up the seed is prepared before the catalog service is initialised; the server's set is
 * prepared after it, once its manifest has been stamped with the local context and checked against
 * the build. Both take the platform from the cache context key, so keys must keep the field order
 * of the two builders.
 */
using tovask.Engine;

namespace tovask;

/// <summary>
/// The entry of the content library. At start-up, <see cref="InitializeRequiredPackagedContentAsync"/> repairs an
/// interrupted swap, drops an active set that no longer fits the build, installs the packaged seed set when no fitting
/// set is active, and initialises the asset system with the active set's catalog. In the title sequence,
/// <see cref="InitializeAsync"/> stages the server's content set, swaps it in, reloads the catalog and commits, or
/// rolls back. Both report a <see cref="ManagedAddressableBootstrapResult"/> instead of failing, except for
/// cancellation. The two must not overlap. Static; main loop.
/// </summary>
public static class ManagedAddressablesBootstrap
{
    /// <summary>The result of the last start-up call in this run (the title shows a seed failure from it), or none.</summary>
    public static ManagedAddressableBootstrapResult? LastStartupResult { get; private set; }

    /// <summary>The running build's version, compared with a set's (tests set another).</summary>
    public static string ApplicationVersion { get; set; } = Application.Version;

    /// <summary>
    /// The leading STARTUP field lets ExtractPlatform read this key from the front. Nulls become
    /// empty fields, so both separators are present regardless: ANDROID and 1.2 give
    /// "STARTUP|ANDROID|1.2", two nulls give "STARTUP||".
    /// </summary>
    public static string BuildStartupCacheContextKey(string? platform, string? appVersion) => "STARTUP|" + (platform ?? string.Empty) + "|" + (appVersion ?? string.Empty);

    /// <summary>
    /// Platform and version must stay the last two fields, because ExtractPlatform counts from the
    /// end here. The environment key may therefore hold a separator itself: "eu|test", "IOS" and
    /// "2.0" give "eu|test|IOS|2.0", whose second to last part is still IOS.
    /// </summary>
    public static string BuildCacheContextKey(string? platform, string? appVersion, string? environmentKey) =>
        (environmentKey ?? string.Empty) + "|" + (platform ?? string.Empty) + "|" + (appVersion ?? string.Empty);

    /// <summary>The platform part of a cache key: the second of a start-up key, else the second to last.</summary>
    public static string ExtractPlatform(string? cacheContextKey)
    {
        if (string.IsNullOrWhiteSpace(cacheContextKey))
        {
            // IsManifestCompatible lets an empty platform pass, so a blank key means that no set
            // is ruled out by its platform.
            return string.Empty;
        }

        string[] parts = cacheContextKey.Split('|');
        // Reading from the front keeps the platform right even when the version holds a separator:
        // "STARTUP|IOS|1.0|b" gives IOS, where counting from the end would give 1.0.
        if (parts.Length > 2 && string.Equals(parts[0], "STARTUP", StringComparison.OrdinalIgnoreCase))
        {
            return parts[1];
        }

        // A key with a single separator such as "IOS|2.0" gives IOS; one without a separator has
        // no platform field and gives empty.
        return parts.Length > 1 ? parts[^2] : string.Empty;
    }

    /// <summary>Stamps the remote manifest with this device's context (resolved version, platform, base seed, key).</summary>
    public static bool TryBindRemoteManifestRuntimeContext(ManagedAddressableManifest? manifest, string? platform, string? baseSeedDataVersion, string? cacheContextKey,
        out string errorCode)
    {
        errorCode = string.Empty;
        if (manifest == null)
        {
            errorCode = "RemoteManifestMissing";
            return false;
        }

        if (!ManagedAddressableManifestUtility.TryResolveAppVersion(manifest, out string appVersion, out string code))
        {
            errorCode = "RemoteManifestVersionInvalid:" + code;
            return false;
        }

        // The assignments from here on change the caller's manifest object, which InitializeAsync
        // then checks and hands to the installer.
        manifest.appVersion = appVersion;
        // The manifest's own platform wins over the device's, so a set made for another platform
        // stays recognisable. On ANDROID, a manifest with "IPHONEPLAYER" becomes "IOS" and fails
        // the later compatibility check, while a blank one becomes "ANDROID" and passes that part.
        manifest.devicePlatform = ManagedAddressableStorage.NormalizeContentPlatform(string.IsNullOrWhiteSpace(manifest.devicePlatform) ? platform : manifest.devicePlatform);
        // The local base seed replaces the value the manifest carried, so in InitializeAsync the
        // base seed comparison matches and schema, version and platform decide.
        manifest.baseSeedDataVersion = baseSeedDataVersion ?? string.Empty;
        manifest.cacheContextKey = cacheContextKey ?? string.Empty;
        return true;
    }

    /// <summary>Another name for <see cref="InitializeRequiredPackagedContentAsync"/>.</summary>
    public static Task<ManagedAddressableBootstrapResult> InitializePackagedContentAsync(string? cacheContextKey, Action<ManagedAddressableProgress>? progressCallback,
        CancellationToken cancellationToken) => InitializeRequiredPackagedContentAsync(cacheContextKey, progressCallback, cancellationToken);

    /// <summary>
    /// Start-up: recovery, the fit check of the active set, the seed install when needed (its catalog loaded), and the
    /// asset system's initialisation. A seed that cannot be installed leaves the built-in content in use: the call still
    /// succeeds and reports the seed's code in <see cref="ManagedAddressableBootstrapResult.seedErrorCode"/>.
    /// </summary>
    public static async Task<ManagedAddressableBootstrapResult> InitializeRequiredPackagedContentAsync(string? cacheContextKey,
        Action<ManagedAddressableProgress>? progressCallback, CancellationToken cancellationToken)
    {
        var result = new ManagedAddressableBootstrapResult();
        try
        {
            ManagedAddressableRuntimeSettings settings = ManagedAddressableRuntimeSettings.Load();
            ManagedAddressableCatalogService.ContentSource = new ManagedAddressableContentSource(settings);
            // Must run before the active manifest is read below: it may replace the active folder
            // with the backup, and a manifest read earlier would then describe the wrong set.
            ManagedAddressableStorage.RecoverInterruptedTransaction(settings);
            string platform = ExtractPlatform(cacheContextKey);
            string version = ApplicationVersion;
            // The seed is read before the active set is judged, because its base seed version is
            // part of that judgement. Without a seed manifest the version is empty and that part
            // of the check is skipped.
            ManagedAddressableManifest? seed = await ManagedAddressableContentInstaller.ReadSeedManifestAsync(settings, cancellationToken);
            string baseSeed = ManagedAddressableStorage.GetBaseSeedDataVersion(seed);
            int schema = settings.SupportedSchemaVersion;
            // An active set built on base seed "5" stops fitting once the build ships seed "6",
            // even if platform and application version still match. The seed itself passes the
            // base seed part, so only schema, version and platform can refuse it.
            bool Fits(ManagedAddressableManifest? m) => ManagedAddressableStorage.IsManifestCompatible(m, platform, version, baseSeed, schema);

            ManagedAddressableManifest? active = ManagedAddressableStorage.ReadActiveManifest(settings);
            if (active != null && !Fits(active))
            {
                Log.Info("[ManagedAddressables] Active content does not fit this build and is cleared. DataVersion:" + active.dataVersion + ", AppVersion:" + active.appVersion);
                result.recoveredIncompatibleContent = true;
                ManagedAddressableStorage.ClearManagedContent(settings);
                // Setting this to null opens the way to the seed install below, which requires
                // that no active set is left.
                active = null;
            }
            else if (active == null && Directory.Exists(ManagedAddressableStorage.ActiveRoot(settings)))
            {
                // The folder exists but its manifest is missing or unreadable, so its files cannot
                // be matched to any version. It is cleared as a whole, and the seed may take its
                // place.
                result.recoveredIncompatibleContent = true;
                ManagedAddressableStorage.ClearManagedContent(settings);
            }

            // True means that a swapped-in seed still awaits a decision: each path that returns
            // below must then commit it or roll it back.
            bool preparedSeed = false;
            if (seed != null && active == null && Fits(seed))
            {
                ManagedAddressableContentPrepareResult prepared = await ManagedAddressableContentInstaller.PrepareSeedAsync(settings, seed, progressCallback, cancellationToken);
                if (prepared.success)
                {
                    preparedSeed = prepared.preparedSwap;
                    result.dataVersion = prepared.dataVersion;
                    result.usedSeed = true;
                    result.contentUpdated = prepared.contentUpdated;
                }
                else
                {
                    // The code goes to seedErrorCode and not to errorCode, and the flow continues:
                    // with no active set, the call can still succeed once the asset system is
                    // initialised.
                    result.seedErrorCode = prepared.errorCode;
                    Log.Error("[ManagedAddressables] Packaged seed content could not be installed; built-in content is used. Error:" + prepared.errorCode);
                }
            }
            else if (active != null)
            {
                result.usedExistingContent = true;
                result.dataVersion = active.dataVersion ?? string.Empty;
            }

            ManagedCatalogApplyResult init = await ManagedAddressableCatalogService.InitializeOnlyAsync(cancellationToken);
            if (!init.success)
            {
                if (preparedSeed)
                {
                    ManagedAddressableStorage.RollbackPreparedContent(settings);
                }

                result.errorCode = init.errorCode;
                return Finish(result);
            }

            result.catalogInitialized = true;
            if (preparedSeed)
            {
                // The seed's catalog is loaded before the seed is kept: a catalog that does not load rolls the seed back.
                ManagedCatalogApplyResult seedCatalog = await ManagedAddressableCatalogService.UpdateCatalogsAsync(cancellationToken);
                if (!seedCatalog.success)
                {
                    ManagedAddressableStorage.RollbackPreparedContent(settings);
                    // Takes back what the prepare step had filled in, so the result does not claim
                    // a seed that was just rolled back. The call succeeds all the same, with the
                    // reason in seedErrorCode.
                    result.usedSeed = false;
                    result.contentUpdated = false;
                    result.dataVersion = null;
                    result.seedErrorCode = seedCatalog.errorCode;
                    Log.Error("[ManagedAddressables] Packaged seed catalog could not be loaded; built-in content is used. Error:" + seedCatalog.errorCode);
                    result.success = true;
                    return Finish(result);
                }

                // From here the seed is final: the marker is gone, so recovery at the next
                // start-up no longer undoes it.
                ManagedAddressableStorage.CommitPreparedContent(settings, false);
                result.catalogUpdated = seedCatalog.updated;
                result.success = true;
                return Finish(result);
            }

            // No catalog is loaded when there is no active set or its manifest is not marked
            // complete. The local variable is not refreshed by a seed install, so a seed prepared
            // without a swap also ends here.
            if (active == null || !active.isCompleteContent)
            {
                result.success = true;
                return Finish(result);
            }

            ManagedCatalogApplyResult update = await ManagedAddressableCatalogService.UpdateCatalogsAsync(cancellationToken);
            if (update.success)
            {
                result.catalogUpdated = update.updated;
                result.success = true;
            }
            else
            {
                // Unlike a failing seed catalog, a failing catalog of the existing set is reported
                // in errorCode, and the set stays on disk.
                result.errorCode = update.errorCode;
            }

            return Finish(result);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // Cancellation passes this handler by, so LastStartupResult then keeps its earlier
            // value.
            result.success = false;
            result.errorCode = "PackagedContentInitializeFailed:" + ex.Message;
            return Finish(result);
        }
    }

    /// <summary>
    /// Title sequence: activates the server's content set (staged, swapped in, catalog reloaded, committed) or keeps
    /// the active one; a failure after the swap rolls back to the previous set.
    /// </summary>
    public static async Task<ManagedAddressableBootstrapResult> InitializeAsync(ManagedAddressableManifest? remoteManifest, bool useBuiltInAssets, string? cacheContextKey,
        Action<ManagedAddressableProgress>? progressCallback, Func<CancellationToken, Task>? beforeContentActivation, CancellationToken cancellationToken)
    {
        ManagedAddressableRuntimeSettings settings = ManagedAddressableRuntimeSettings.Load();
        ManagedAddressableCatalogService.ContentSource = new ManagedAddressableContentSource(settings);
        var result = new ManagedAddressableBootstrapResult();
        // Tells the handlers below which clean-up fits. It is true only between a finished swap
        // and its commit or rollback.
        bool swapped = false;
        try
        {
            ManagedCatalogApplyResult init = await ManagedAddressableCatalogService.InitializeOnlyAsync(cancellationToken);
            if (!init.success)
            {
                result.errorCode = init.errorCode;
                return result;
            }

            result.catalogInitialized = true;
            if (useBuiltInAssets || remoteManifest == null)
            {
                result.success = true;
                result.dataVersion = ManagedAddressableStorage.ReadActiveManifest(settings)?.dataVersion ?? string.Empty;
                return result;
            }

            string platform = ExtractPlatform(cacheContextKey);
            ManagedAddressableManifest? seed = await ManagedAddressableContentInstaller.ReadSeedManifestAsync(settings, cancellationToken);
            string baseSeed = seed != null ? ManagedAddressableStorage.GetBaseSeedDataVersion(seed) : string.Empty;
            // Binding must precede the compatibility check, which relies on the resolved version
            // and the filled-in platform.
            if (!TryBindRemoteManifestRuntimeContext(remoteManifest, platform, baseSeed, cacheContextKey, out string bindError))
            {
                result.errorCode = bindError;
                return result;
            }

            if (!ManagedAddressableStorage.IsManifestCompatible(remoteManifest, platform, ApplicationVersion, baseSeed, settings.SupportedSchemaVersion))
            {
                result.errorCode = "RemoteManifestIncompatibleWithCurrentBuild:Remote=" + remoteManifest.appVersion + ",Current=" + ApplicationVersion;
                return result;
            }

            ManagedAddressableContentPrepareResult prepared = await ManagedAddressableContentInstaller.PrepareRemoteAsync(settings, remoteManifest, progressCallback, cancellationToken);
            // Copied before the success check, so a failed preparation also reports its version
            // and download figures.
            result.dataVersion = prepared.dataVersion;
            result.downloadFileCount = prepared.downloadFileCount;
            result.totalDownloadBytes = prepared.totalDownloadBytes;
            result.contentUpdated = prepared.contentUpdated;
            if (!prepared.success)
            {
                result.errorCode = prepared.errorCode;
                return result;
            }

            // Nothing was staged for activation, so the callback, the swap and the catalog reload
            // are all skipped.
            if (!prepared.contentUpdated)
            {
                result.success = true;
                return result;
            }

            if (beforeContentActivation != null)
            {
                // Last step before the folders change: if the callback throws or is cancelled,
                // only the staging folder is dropped and the active set stays.
                await beforeContentActivation(cancellationToken);
            }

            ManagedAddressableStorage.SwapStagingToActive(settings);
            // Set only after the swap has returned. If it throws between its two moves, the
            // previous set still lies in the backup folder, and recovery at the next start-up
            // moves it back.
            swapped = true;
            ManagedCatalogApplyResult update = await ManagedAddressableCatalogService.UpdateCatalogsAsync(cancellationToken);
            if (update.success)
            {
                ManagedAddressableStorage.CommitPreparedContent(settings, false);
                // Cleared at once, because the commit has deleted the backup: a rollback after it
                // would remove the new set with nothing to put back.
                swapped = false;
                result.success = true;
                result.catalogUpdated = update.updated;
            }
            else
            {
                ManagedAddressableStorage.RollbackPreparedContent(settings);
                swapped = false;
                result.errorCode = update.errorCode;
            }

            return result;
        }
        catch (OperationCanceledException)
        {
            // The folders are tidied first, then the cancellation goes on to the caller, who gets
            // no result object.
            CleanUp(settings, swapped);
            throw;
        }
        catch (Exception ex)
        {
            CleanUp(settings, swapped);
            result.success = false;
            result.errorCode = "ManagedContentInitializeFailed:" + ex.Message;
            return result;
        }
    }

    /// <summary>Forgets the run's state (tests).</summary>
    internal static void ResetForTests()
    {
        LastStartupResult = null;
        ApplicationVersion = Application.Version;
    }

    /// <summary>
    /// Ends the start-up method's paths that return a result. InitializeAsync returns directly
    /// instead, so the title sequence does not overwrite the stored start-up result.
    /// </summary>
    private static ManagedAddressableBootstrapResult Finish(ManagedAddressableBootstrapResult result)
    {
        LastStartupResult = result;
        return result;
    }

    /// <summary>
    /// The flag must be right: a rollback deletes the active folder first, so without a preceding
    /// swap it would destroy the good set, having no backup to restore.
    /// </summary>
    private static void CleanUp(ManagedAddressableRuntimeSettings settings, bool swapped)
    {
        try
        {
            if (swapped)
            {
                ManagedAddressableStorage.RollbackPreparedContent(settings);
            }
            else
            {
                ManagedAddressableStorage.DeleteDirectory(ManagedAddressableStorage.StagingRoot(settings));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logged and not raised, so that the failure or cancellation that led here is what the
            // caller sees.
            Log.Warn("[ManagedAddressables] Clean-up after a failed content activation failed: " + ex.Message);
        }
    }
}
