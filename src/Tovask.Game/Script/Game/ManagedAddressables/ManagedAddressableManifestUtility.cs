namespace tovask;

/// <summary>
/// Reads the application version a content set was built for, from its declared version and the versions its catalog
/// file names carry ("catalog_1.4.2.bin"), and checks it against the running build. Stateless; any thread.
/// </summary>
public static class ManagedAddressableManifestUtility
{
    public const string CatalogPrefix = "catalog_";

    private static readonly string[] CatalogExtensions = [".bin", ".json", ".hash"];

    /// <summary>The set's application version, or false with "ManifestMissing", "CatalogAppVersionConflict",
    /// "ManifestCatalogAppVersionMismatch" or "ManifestAppVersionMissing".</summary>
    public static bool TryResolveAppVersion(ManagedAddressableManifest? manifest, out string appVersion, out string errorCode)
    {
        appVersion = string.Empty;
        errorCode = string.Empty;
        if (manifest == null)
        {
            errorCode = "ManifestMissing";
            return false;
        }

        string declared = (manifest.appVersion ?? string.Empty).Trim();
        var catalogVersions = new HashSet<string>(StringComparer.Ordinal);
        foreach (ManagedAddressableFileInfo? file in manifest.files ?? [])
        {
            if (file != null && TryExtractCatalogAppVersion(file.fileName, out string version))
            {
                catalogVersions.Add(version);
            }
        }

        if (catalogVersions.Count > 1)
        {
            errorCode = "CatalogAppVersionConflict";
            return false;
        }

        string catalog = catalogVersions.FirstOrDefault() ?? string.Empty;
        if (declared.Length > 0 && catalog.Length > 0 && !string.Equals(declared, catalog, StringComparison.Ordinal))
        {
            errorCode = "ManifestCatalogAppVersionMismatch";
            return false;
        }

        string resolved = declared.Length > 0 ? declared : catalog;
        if (resolved.Length == 0)
        {
            errorCode = "ManifestAppVersionMissing";
            return false;
        }

        appVersion = resolved;
        return true;
    }

    /// <summary>True when the set's version resolves and equals <paramref name="expectedAppVersion"/> (trimmed).</summary>
    public static bool IsAppVersionCompatible(ManagedAddressableManifest? manifest, string? expectedAppVersion) =>
        !string.IsNullOrWhiteSpace(expectedAppVersion) && TryResolveAppVersion(manifest, out string version, out _)
        && string.Equals(version, expectedAppVersion.Trim(), StringComparison.Ordinal);

    /// <summary>The version a catalog file name carries: "catalog_" (any case) + version + ".bin", ".json" or ".hash".</summary>
    public static bool TryExtractCatalogAppVersion(string? fileName, out string appVersion)
    {
        appVersion = string.Empty;
        if (string.IsNullOrWhiteSpace(fileName))
        {
            return false;
        }

        string name = fileName.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..];
        string extension = Path.GetExtension(name);
        if (!CatalogExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
        {
            return false;
        }

        string stem = name[..^extension.Length];
        if (!stem.StartsWith(CatalogPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        appVersion = stem[CatalogPrefix.Length..].Trim();
        return appVersion.Length > 0;
    }
}
