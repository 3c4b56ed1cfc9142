namespace tovask;

/// <summary>The revenue of one shown advertisement, for analytics. Missing strings read as empty.</summary>
public sealed class ADRevenuePaidEventData
{
    public string AdPlatform { get; set => field = value ?? string.Empty; } = string.Empty;

    public string AdSource { get; set => field = value ?? string.Empty; } = string.Empty;

    public string AdUnitId { get; set => field = value ?? string.Empty; } = string.Empty;

    public string AdFormat { get; set => field = value ?? string.Empty; } = string.Empty;

    /// <summary>The revenue in <see cref="CurrencyCode"/>: the impression's eCPM divided by 1000.</summary>
    public double Revenue { get; set; }

    public string CurrencyCode { get; set => field = value ?? string.Empty; } = string.Empty;

    public string Placement { get; set => field = value ?? string.Empty; } = string.Empty;
}
