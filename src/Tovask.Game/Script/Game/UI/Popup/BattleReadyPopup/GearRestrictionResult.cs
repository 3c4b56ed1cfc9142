namespace tovask;

/// <summary>Whether a gear may be carried into a content, and the localization key saying why not. A value.</summary>
public readonly struct GearRestrictionResult
{
    private readonly string? _reasonLocalizationKey;

    private GearRestrictionResult(bool isAllowed, string reasonLocalizationKey)
    {
        IsAllowed = isAllowed;
        _reasonLocalizationKey = reasonLocalizationKey;
    }

    public bool IsAllowed { get; }

    /// <summary>The "ui" key of the reason; never null, empty when allowed.</summary>
    public string ReasonLocalizationKey => _reasonLocalizationKey ?? string.Empty;

    public static GearRestrictionResult Allowed() => new(true, string.Empty);

    public static GearRestrictionResult Denied(string? reasonLocalizationKey) => new(false, reasonLocalizationKey ?? string.Empty);
}
