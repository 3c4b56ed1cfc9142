namespace tovask.Backend.Analytics;

/// <summary>One paid advertisement impression for the attribution service: the network that showed it, the mediation
/// network, the currency and the revenue. A value; any thread.</summary>
public sealed record AdRevenueRecord(string MonetizationNetwork, string MediationNetwork, string Currency, double Revenue)
{
    /// <summary>The mediation network value for a mediation layer of the game's own.</summary>
    public const string CustomMediation = "custom_mediation";
}
