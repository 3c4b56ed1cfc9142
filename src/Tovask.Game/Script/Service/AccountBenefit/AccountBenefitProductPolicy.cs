namespace tovask;

/// <summary>
/// Whether a shop product that grants an account benefit may be bought now: when the account does not hold the
/// benefit, when it has expired, or when it ends within the benefit's repurchase window; never while it is held for
/// good. A product with several benefit rewards is offered only when every one of them allows it. The lobby's product
/// widgets ask it, and the local server's product list and purchases answer by it ("AccountBenefitNotAvailable").
/// Static and pure; main thread.
/// </summary>
public static class AccountBenefitProductPolicy
{
    public const string AccountBenefitNotAvailable = "AccountBenefitNotAvailable";

    /// <summary>True when the row exists and one of its rewards grants an account benefit.</summary>
    public static bool HasAccountBenefit(ProductData? productData) =>
        productData?.Rewards is { } rewards && rewards.Exists(r => r != null && r.consumeType == ConsumeType.AccountBenefit);

    /// <summary>Whether the benefit product may be bought at <paramref name="serverTimestampMs"/>; false for any other product.</summary>
    public static bool IsAvailable(ProductData? productData, AccountBenefitContainer? container, long serverTimestampMs)
    {
        if (productData?.Rewards == null || container == null || !TableBootstrap.IsCreated)
        {
            return false;
        }

        var seen = false;
        foreach (var reward in productData.Rewards)
        {
            if (reward == null || reward.consumeType != ConsumeType.AccountBenefit)
            {
                continue;
            }

            seen = true;
            if (!AllowsPurchase(TableBootstrap.AccountBenefit.Get(reward.consumeId), container, serverTimestampMs))
            {
                return false;
            }
        }

        return seen;
    }

    /// <summary><see cref="IsAvailable"/> for a benefit product, otherwise <paramref name="fallbackAvailability"/>.</summary>
    public static bool ResolveLocalAvailability(ProductData? productData, AccountBenefitContainer? container, bool fallbackAvailability, long serverTimestampMs) =>
        HasAccountBenefit(productData) ? IsAvailable(productData, container, serverTimestampMs) : fallbackAvailability;

    private static bool AllowsPurchase(AccountBenefitData? benefit, AccountBenefitContainer container, long now)
    {
        if (benefit == null || !benefit.active)
        {
            return false;
        }

        var state = container.Get(benefit.benefitType);
        if (state == null || state.expireTime < 0)
        {
            return true;
        }

        if (state.expireTime == 0)
        {
            return false;
        }

        if (state.expireTime <= now)
        {
            return true;
        }

        var window = Math.Max(0, benefit.repurchaseRemainDays) * AccountBenefitContainer.MillisecondsPerDay;
        return state.expireTime - now <= window;
    }
}
