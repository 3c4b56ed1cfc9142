namespace tovask;

/// <summary>
/// The shop product that gives ranking tickets for watching an advertisement: among the active products priced with
/// an advertisement that reward the ranking ticket, the lowest sort, then the lowest id. Stateless; main thread.
/// </summary>
public static class RankingTicketAdProductResolver
{
    public static bool TryGetProductData(out ProductData? productData)
    {
        productData = null;
        if (!TableBootstrap.IsCreated)
        {
            return false;
        }

        productData = TableBootstrap.Product.Datas
            .Where(p => p.active && p.Price?.consumeType == ConsumeType.Ad
                && p.mRewards.Any(r => r.consumeType == ConsumeType.PlayerResource && r.consumeId == (int)ResourceType.rankingTicket))
            .OrderBy(p => p.sort)
            .ThenBy(p => p.id)
            .FirstOrDefault();
        return productData != null;
    }

    public static bool TryGetProduct(out Product? product)
    {
        product = null;
        if (!TryGetProductData(out var data) || GameContext.Repository?.productContainer is not { } container)
        {
            return false;
        }

        product = container.Get(data!.id);
        return product != null;
    }

    /// <summary>Whether the ticket offer shows: a run costs tickets, the player has fewer, and the product can be bought.</summary>
    public static bool ShouldShowButton(long ownedTicketCount, int requiredTicketCount, bool productIsPurchasable) =>
        requiredTicketCount > 0 && ownedTicketCount < requiredTicketCount && productIsPurchasable;
}
