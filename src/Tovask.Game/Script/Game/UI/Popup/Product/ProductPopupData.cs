namespace tovask;

/// <summary>What the event-package offer shows: one shop product. Compared by value (the same product is the same popup).</summary>
public sealed record EventPackagePopupData(Product product) : IPopupData
{
    public static EventPackagePopupData Create(Product product) => new(product);
}

/// <summary>What the lobby's product card shows: one shop product. Compared by value.</summary>
public sealed record LobbyProductInfoPopupData(Product product) : IPopupData
{
    public static LobbyProductInfoPopupData Create(Product product) => new(product);
}
