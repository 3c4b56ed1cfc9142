using Newtonsoft.Json.Linq;

namespace tovask;

/// <summary>
/// The local server's grant of a shop purchase: the price times the quantity is taken, every reward of the row is
/// expanded the quantity of times (random boxes and drop groups rolled by their odds, on the engine's random source),
/// the account delta of price and rewards together goes into the answer with the product's new count, and "rewards"
/// lists what was really granted, draw by draw in order (a duplicate of an owned character or gear, or of one an
/// earlier draw of the same purchase granted, becomes its pieces). Stateless; main thread.
/// </summary>
public static class ShopPurchaseSimulation
{
    public const string InvalidBuyQuantity = "InvalidBuyQuantity";
    public const string ProductNotFound = "ProductNotFound";
    public const string ProductNotAvailable = "ProductNotAvailable";
    public const string AccountBenefitNotAvailable = AccountBenefitProductPolicy.AccountBenefitNotAvailable;
    public const string NotEnoughResource = "NotEnoughResource";
    public const string InvalidPriceType = "InvalidPriceType";

    /// <summary>The most pieces one request may buy: every piece rolls the row's rewards, so the count is bounded.</summary>
    public const int MaxBuyQuantity = 100;

    /// <summary>Whether a requested quantity is one the server takes (1 to <see cref="MaxBuyQuantity"/>).</summary>
    public static bool IsValidQuantity(int quantity) => quantity is >= 1 and <= MaxBuyQuantity;

    /// <summary>The price of <paramref name="quantity"/> pieces, or null for a row without a price to pay.</summary>
    public static ConsumeData? TotalPrice(ProductData row, int quantity)
    {
        var price = row.Price;
        if (price == null || price.consumeVal < 1 || price.consumeType is ConsumeType.None or ConsumeType.Ad or ConsumeType.Inapp)
        {
            return null;
        }

        return new ConsumeData(price.consumeType, price.consumeId, SafeMultiply(price.consumeVal, quantity));
    }

    /// <summary>The refusal shared by both purchase roads once the row is known; null when the purchase may go on.</summary>
    public static JObject? CheckAvailability(ServerView server, ProductData row, int quantity)
    {
        if (ShopServerState.HasAccountBenefit(row) && !ShopServerState.IsAccountBenefitAvailable(server, row))
        {
            return Refuse(400, AccountBenefitNotAvailable);
        }

        if (!row.IsActive || !ShopServerState.IsAvailable(server, row))
        {
            return Refuse(400, ProductNotAvailable);
        }

        var remain = ShopServerState.RemainCount(server, row);
        if (remain >= 0 && remain < quantity)
        {
            return Refuse(400, ProductNotAvailable);
        }

        var price = TotalPrice(row, quantity);
        if (price != null && !ResourceService.CheckRaw(server.Repository, price))
        {
            return Refuse(400, NotEnoughResource);
        }

        return null;
    }

    private static JObject Refuse(int code, string errorCode) => tovask.Backend.Functions.CallEnvelope.Refuse(code, errorCode);

    /// <summary>Grants the purchase on the server's view and answers with the changed data and the granted rewards.</summary>
    public static JObject Grant(ServerView server, ProductData row, int quantity, bool chargePrice)
    {
        var changes = new List<ConsumeData>();
        if (chargePrice && TotalPrice(row, quantity) is { } price)
        {
            changes.Add(new ConsumeData(price.consumeType, price.consumeId, -price.consumeVal));
        }

        var rewards = new List<ConsumeData>();
        for (var i = 0; i < quantity; i++)
        {
            foreach (var entry in row.Rewards.Where(r => r != null))
            {
                rewards.AddRange(entry.DropReward().Where(r => r != null).Select(r => r.Clone(1)));
            }
        }

        // Each draw in its order, a second copy of a character or gear granted in the same purchase turned into its
        // pieces; the account takes exactly what the answer lists.
        var repository = server.Repository;
        rewards = UserDataRepositoryExt.ResolveRewardResultsInOrder(repository, rewards);
        changes.AddRange(rewards);
        var result = new JObject();
        UserDataRepositoryExt.ApplyToRepository(repository, result, changes);
        result[ProductContainer.CONTAINER_KEY] = new JArray(ShopServerState.Export(server, row, quantity));
        result["rewards"] = new JArray(rewards.Select(r => (object)r.ExportJson()).ToArray());
        return tovask.Backend.Functions.CallEnvelope.Accept(result);
    }

    private static long SafeMultiply(long value, int quantity)
    {
        try
        {
            return checked(value * quantity);
        }
        catch (OverflowException)
        {
            return long.MaxValue;
        }
    }
}
