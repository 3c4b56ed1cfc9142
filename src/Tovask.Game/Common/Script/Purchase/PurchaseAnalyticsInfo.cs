namespace tovask;

/// <summary>The order id, revenue and currency of a store purchase, as the purchase analytics events report them.</summary>
public interface IPurchaseAnalyticsInfo
{
    string OrderId { get; }

    double Revenue { get; }

    string CurrencyCode { get; }
}

/// <summary>
/// The record store billing builds for every order it sends for verification: the store's transaction id, the store's
/// price of the product as a number in its currency, and the ISO currency code. Missing texts are empty, never null.
/// Immutable.
/// </summary>
public class PurchaseAnalyticsInfo : IPurchaseAnalyticsInfo
{
    public PurchaseAnalyticsInfo(double revenue, string? currencyCode, string? orderId)
    {
        Revenue = revenue;
        CurrencyCode = currencyCode ?? string.Empty;
        OrderId = orderId ?? string.Empty;
    }

    public virtual string OrderId { get; }

    public virtual double Revenue { get; }

    public virtual string CurrencyCode { get; }
}

/// <summary>The request for the player's consent to app tracking; this platform has none to ask, so it completes at once.</summary>
public static class ATTAuthorizationService
{
    public static Task RequestIfNeededAsync(double timeoutSeconds = 60.0, CancellationToken cancellationToken = default)
    {
        _ = timeoutSeconds;
        _ = cancellationToken;
        return Task.CompletedTask;
    }
}
