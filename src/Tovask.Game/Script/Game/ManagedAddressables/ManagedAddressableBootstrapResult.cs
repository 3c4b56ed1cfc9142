namespace tovask;

/// <summary>What a content bootstrap call did. Plain record; every flag starts false, the counts 0, the strings none.</summary>
public sealed class ManagedAddressableBootstrapResult
{
    public bool success { get; set; }

    /// <summary>Start-up installed the packaged seed set.</summary>
    public bool usedSeed { get; set; }

    /// <summary>Start-up kept the active set.</summary>
    public bool usedExistingContent { get; set; }

    public bool contentUpdated { get; set; }

    public bool catalogInitialized { get; set; }

    /// <summary>The active set's catalog was loaded or reloaded.</summary>
    public bool catalogUpdated { get; set; }

    /// <summary>Start-up found an active folder that did not fit and cleared it.</summary>
    public bool recoveredIncompatibleContent { get; set; }

    public string? errorCode { get; set; }

    /// <summary>
    /// Start-up only: why the packaged seed set could not be installed (its installer's or catalog's error code).
    /// Start-up still succeeds on the built-in content, and the title shows this code.
    /// </summary>
    public string? seedErrorCode { get; set; }

    public string? dataVersion { get; set; }

    public int downloadFileCount { get; set; }

    public long totalDownloadBytes { get; set; }

    public override string ToString() => (success ? "success" : "failed: " + errorCode)
        + (usedSeed ? ", seed" : string.Empty) + (usedExistingContent ? ", existing" : string.Empty)
        + (recoveredIncompatibleContent ? ", recovered" : string.Empty) + (catalogUpdated ? ", catalog updated" : string.Empty)
        + (seedErrorCode != null ? ", seed failed: " + seedErrorCode : string.Empty);
}
