namespace tovask;

/// <summary>The outcome of a catalog operation of <see cref="ManagedAddressableCatalogService"/>. Plain record.</summary>
public sealed class ManagedCatalogApplyResult
{
    /// <summary>The operation reached its goal.</summary>
    public bool success { get; set; }

    /// <summary>The asset system is initialised.</summary>
    public bool initialized { get; set; }

    /// <summary>The managed catalog was loaded or reloaded by this operation.</summary>
    public bool updated { get; set; }

    /// <summary>The error code on failure, else empty.</summary>
    public string errorCode { get; set; } = string.Empty;

    public override string ToString() => success ? "success" + (updated ? " (updated)" : string.Empty) : "failed: " + errorCode;
}

/// <summary>
/// Where the active downloaded content set lives, as the catalog service reads it: its manifest and the full path of a
/// file of the set. The content bootstrap sets one on <see cref="ManagedAddressableCatalogService.ContentSource"/>.
/// </summary>
public interface IManagedCatalogContentSource
{
    /// <summary>The active set's manifest, or none when there is none (or it cannot be read).</summary>
    ManagedAddressableManifest? ReadActiveManifest();

    /// <summary>The full path of <paramref name="fileName"/> inside the active folder; fails with
    /// <see cref="InvalidDataException"/> when the name leaves the folder.</summary>
    string CombineActive(string fileName);
}
