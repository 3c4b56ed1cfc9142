using tovask.Engine;
using tovask.Engine.Assets;
using tovask.Engine.Async;

namespace tovask;

/// <summary>
/// Initialises the asset system once per run and loads (the first time) or reloads (later) the content catalog of the
/// active downloaded content set into it. One lock serialises initialisations and another catalog applications; the
/// two are never held together. Every outcome is a <see cref="ManagedCatalogApplyResult"/> with an error code;
/// only cancellation ends a call with the cancellation failure. Once a catalog was applied, only a catalog at the same
/// path can be applied again in this run. Static; main loop.
/// </summary>
public static class ManagedAddressableCatalogService
{
    private static readonly AsyncLock InitializeLock = new();
    private static readonly AsyncLock UpdateLock = new();
    private static bool _initialized;
    private static string _managedCatalogLocatorId = string.Empty;
    private static string _managedCatalogPath = string.Empty;

    /// <summary>The active content set, set by the content bootstrap; none means no downloaded content.</summary>
    public static IManagedCatalogContentSource? ContentSource { get; set; }

    public static bool IsInitialized => _initialized;

    /// <summary>The full path of the catalog applied in this run; empty before the first.</summary>
    public static string ManagedCatalogPath => _managedCatalogPath;

    /// <summary>The locator id under which the asset system holds the applied catalog; empty before the first.</summary>
    public static string ManagedCatalogLocatorId => _managedCatalogLocatorId;

    /// <summary>Initialises the asset system once; later calls succeed at once.</summary>
    public static async Task<ManagedCatalogApplyResult> InitializeOnlyAsync(CancellationToken cancellationToken)
    {
        var result = new ManagedCatalogApplyResult();
        await InitializeLock.WaitAsync(cancellationToken);
        try
        {
            if (_initialized)
            {
                result.success = true;
                result.initialized = true;
                return result;
            }

            var handle = AssetSystem.InitializeAsync();
            try
            {
                if (!await WaitAsync(handle, cancellationToken))
                {
                    result.errorCode = "AddressablesInitializeHandleInvalid";
                }
                else if (handle.Status == AssetStatus.Succeeded)
                {
                    _initialized = true;
                    result.success = true;
                    result.initialized = true;
                }
                else
                {
                    result.errorCode = "AddressablesInitializeFailed:" + (handle.OperationException?.Message ?? string.Empty);
                }
            }
            finally
            {
                ReleaseIfValid(handle);
            }

            return result;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            result.success = false;
            result.errorCode = "AddressablesInitializeException:" + ex.Message;
            return result;
        }
        finally
        {
            InitializeLock.Release();
        }
    }

    /// <summary>Initialises when needed, then loads or reloads the active set's catalog.</summary>
    public static async Task<ManagedCatalogApplyResult> UpdateCatalogsAsync(CancellationToken cancellationToken)
    {
        var result = await InitializeOnlyAsync(cancellationToken);
        if (!result.success)
        {
            return result;
        }

        await UpdateLock.WaitAsync(cancellationToken);
        try
        {
            var manifest = ContentSource?.ReadActiveManifest();
            if (!TryResolveActiveCatalogPath(ContentSource, manifest, out var catalogPath, out var errorCode))
            {
                return Fail(result, errorCode);
            }

            var fullPath = Path.GetFullPath(catalogPath);
            if (_managedCatalogPath.Length == 0)
            {
                return await LoadManagedCatalogAsync(manifest!, fullPath, cancellationToken);
            }

            if (string.Equals(_managedCatalogPath, fullPath, StringComparison.Ordinal))
            {
                return await UpdateManagedCatalogAsync(manifest!, fullPath, cancellationToken);
            }

            return Fail(result, "ManagedCatalogPathChangedDuringRuntime:Previous=" + _managedCatalogPath + ",Current=" + fullPath);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            return Fail(result, "CatalogApplyException:" + ex.Message);
        }
        finally
        {
            UpdateLock.Release();
        }
    }

    /// <summary><see cref="InitializeOnlyAsync"/>, then, when it succeeded, <see cref="UpdateCatalogsAsync"/>.</summary>
    public static async Task<ManagedCatalogApplyResult> InitializeAndUpdateAsync(CancellationToken cancellationToken)
    {
        var init = await InitializeOnlyAsync(cancellationToken);
        return init.success ? await UpdateCatalogsAsync(cancellationToken) : init;
    }

    /// <summary>Loads the catalog at <paramref name="catalogPath"/> into the asset system for the first time.</summary>
    public static async Task<ManagedCatalogApplyResult> LoadManagedCatalogAsync(ManagedAddressableManifest activeManifest, string catalogPath, CancellationToken cancellationToken)
    {
        var result = new ManagedCatalogApplyResult();
        var handle = AssetSystem.LoadContentCatalogAsync(ToFileUri(catalogPath));
        try
        {
            if (!await WaitAsync(handle, cancellationToken))
            {
                result.errorCode = "CatalogLoadHandleInvalid";
            }
            else if (handle.Status == AssetStatus.Succeeded && handle.Result is AssetLocator locator)
            {
                Activate(result, locator, catalogPath, "activated", activeManifest);
            }
            else
            {
                result.errorCode = "CatalogLoadFailed:" + (handle.OperationException?.Message ?? string.Empty);
            }
        }
        finally
        {
            ReleaseIfValid(handle);
        }

        return result;
    }

    /// <summary>Reloads the catalog applied before (same path) through the asset system's catalog update.</summary>
    public static async Task<ManagedCatalogApplyResult> UpdateManagedCatalogAsync(ManagedAddressableManifest activeManifest, string catalogPath, CancellationToken cancellationToken)
    {
        var result = new ManagedCatalogApplyResult();
        var previousId = _managedCatalogLocatorId;
        var handle = AssetSystem.UpdateCatalogs([previousId]);
        try
        {
            if (!await WaitAsync(handle, cancellationToken))
            {
                result.errorCode = "CatalogUpdateHandleInvalid";
            }
            else if (handle.Status == AssetStatus.Succeeded && handle.Result is List<AssetLocator> { Count: > 0 } locators)
            {
                var locator = locators.FirstOrDefault(l => l != null && string.Equals(l.LocatorId, previousId, StringComparison.Ordinal))
                    ?? locators.FirstOrDefault(l => l != null);
                if (locator == null)
                {
                    result.errorCode = "CatalogUpdateReturnedNoLocator";
                }
                else
                {
                    Activate(result, locator, catalogPath, "updated", activeManifest);
                }
            }
            else
            {
                result.errorCode = "CatalogUpdateFailed:" + (handle.OperationException?.Message ?? string.Empty);
            }
        }
        finally
        {
            ReleaseIfValid(handle);
        }

        return result;
    }

    /// <summary>
    /// Finds the catalog file of the active manifest: among the entries with a file name that are typed "Catalog" or
    /// end in ".bin" or ".json" (without regard to case), the typed ones first, then ".bin", manifest order within;
    /// the file must exist in the active folder.
    /// </summary>
    public static bool TryResolveActiveCatalogPath(IManagedCatalogContentSource? source, ManagedAddressableManifest? manifest, out string catalogPath, out string errorCode)
    {
        catalogPath = string.Empty;
        errorCode = string.Empty;
        if (source == null || manifest?.files == null || manifest.files.Count == 0)
        {
            errorCode = "ActiveManifestFilesEmpty";
            return false;
        }

        static bool IsCatalogType(ManagedAddressableFileInfo f) => string.Equals(f.fileType, "Catalog", StringComparison.OrdinalIgnoreCase);
        static bool EndsWith(ManagedAddressableFileInfo f, string ext) => f.fileName.EndsWith(ext, StringComparison.OrdinalIgnoreCase);

        var chosen = manifest.files
            .Where(f => f != null && !string.IsNullOrWhiteSpace(f.fileName) && (IsCatalogType(f) || EndsWith(f, ".bin") || EndsWith(f, ".json")))
            .OrderBy(f => IsCatalogType(f) ? 0 : EndsWith(f, ".bin") ? 1 : 2)
            .FirstOrDefault();
        if (chosen == null)
        {
            errorCode = "ActiveCatalogNotFound";
            return false;
        }

        var path = source.CombineActive(chosen.fileName);
        if (!File.Exists(path))
        {
            errorCode = "ActiveCatalogFileMissing:" + chosen.fileName;
            return false;
        }

        catalogPath = path;
        return true;
    }

    /// <summary>Empty for a blank path, otherwise the file address of the path's full form.</summary>
    public static string ToFileUri(string? path) => string.IsNullOrWhiteSpace(path) ? string.Empty : new Uri(Path.GetFullPath(path)).AbsoluteUri;

    /// <summary>Waits for an operation of the asset system, one main-loop turn at a time; false when the handle is or
    /// becomes invalid.</summary>
    public static async Task<bool> WaitAsync(AssetHandle? handle, CancellationToken cancellationToken)
    {
        while (true)
        {
            if (handle == null || !handle.IsValid)
            {
                return false;
            }

            if (handle.IsDone)
            {
                return true;
            }

            cancellationToken.ThrowIfCancellationRequested();
            await GameTask.NextFrame(cancellationToken);
        }
    }

    /// <summary>Gives a valid handle back to the asset system; an invalid one is left alone.</summary>
    public static void ReleaseIfValid(AssetHandle? handle)
    {
        if (handle != null && handle.IsValid)
        {
            AssetSystem.Release(handle);
        }
    }

    /// <summary>Forgets the run's state (tests; a real run never resets).</summary>
    internal static void ResetForTests()
    {
        _initialized = false;
        _managedCatalogLocatorId = string.Empty;
        _managedCatalogPath = string.Empty;
        ContentSource = null;
    }

    private static void Applied(ManagedCatalogApplyResult result)
    {
        result.success = true;
        result.initialized = true;
        result.updated = true;
    }

    /// <summary>Makes <paramref name="locator"/>, read from <paramref name="catalogPath"/>, the applied catalog and marks
    /// <paramref name="result"/> applied; logs how (<paramref name="how"/>) it came.</summary>
    private static void Activate(ManagedCatalogApplyResult result, AssetLocator locator, string catalogPath, string how, ManagedAddressableManifest? manifest)
    {
        _managedCatalogLocatorId = locator.LocatorId;
        _managedCatalogPath = catalogPath;
        Applied(result);
        Log.Info("[ManagedAddressables] Downloaded catalog " + how + ". DataVersion:" + manifest?.dataVersion + ", Locator:" + locator.LocatorId + ", Catalog:" + catalogPath);
    }

    private static ManagedCatalogApplyResult Fail(ManagedCatalogApplyResult result, string errorCode)
    {
        result.success = false;
        result.errorCode = errorCode;
        return result;
    }
}
