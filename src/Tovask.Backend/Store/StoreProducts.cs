namespace tovask.Backend.Store;

/// <summary>How the store treats a product once bought.</summary>
public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>One product the game asks the store about: its key in the game, its id at the store and its type.</summary>
public sealed record StoreProductDefinition(string Id, string StoreSpecificId, StoreProductType Type);

/// <summary>The store's details of a product in the player's currency.</summary>
public sealed record StoreProductMetadata(string LocalizedPriceString, decimal LocalizedPrice, string IsoCurrencyCode);

/// <summary>A product as the store offers it: the game's definition and, once fetched, the store's details.</summary>
public sealed class StoreProduct
{
    public StoreProduct(StoreProductDefinition definition, StoreProductMetadata? metadata, bool availableToPurchase)
    {
        Definition = definition ?? throw new ArgumentNullException(nameof(definition));
        Metadata = metadata;
        AvailableToPurchase = availableToPurchase;
    }

    public StoreProductDefinition Definition { get; }

    /// <summary>The store's details; null for a product the store does not sell.</summary>
    public StoreProductMetadata? Metadata { get; }

    public bool AvailableToPurchase { get; }
}

/// <summary>Where an order is at the store.</summary>
public enum StoreOrderState
{
    /// <summary>Paid and waiting for the game to confirm it.</summary>
    Pending = 0,

    /// <summary>The payment was postponed; the order becomes pending when it goes through.</summary>
    Deferred = 1,

    /// <summary>Confirmed by the game: closed (consumed) at the store.</summary>
    Confirmed = 2,

    /// <summary>Not paid: cancelled by the player or refused.</summary>
    Failed = 3,
}

/// <summary>One line of an order: the product and how many.</summary>
public sealed record StoreCartItem(StoreProduct Product, int Quantity);

/// <summary>The store's proof of an order: its transaction id and the receipt text the game sends for verification.</summary>
public sealed record StoreOrderInfo(string TransactionID, string Receipt);

/// <summary>One order at the store, as its events and the purchases fetch report it.</summary>
public sealed class StoreOrder
{
    public StoreOrder(IReadOnlyList<StoreCartItem> cart, StoreOrderInfo? info, StoreOrderState state, string failureText = "")
    {
        Cart = cart ?? Array.Empty<StoreCartItem>();
        Info = info;
        State = state;
        FailureText = failureText ?? string.Empty;
    }

    public IReadOnlyList<StoreCartItem> Cart { get; }

    /// <summary>The transaction and receipt; null for an order that was never paid.</summary>
    public StoreOrderInfo? Info { get; }

    public StoreOrderState State { get; }

    /// <summary>Why a failed order failed; empty otherwise.</summary>
    public string FailureText { get; }

    public bool IsPending => State == StoreOrderState.Pending;
}

/// <summary>Why a store request failed.</summary>
public sealed record StoreFailure(string Reason, string Message);

/// <summary>What the player answered on the store's purchase sheet.</summary>
public enum StorePurchaseChoice
{
    Pay = 0,
    Cancel = 1,
    Defer = 2,
}

/// <summary>
/// The store's purchase sheet, drawn by whoever hosts the store (the game draws its own). It shows the product and its
/// price and answers exactly once with the player's choice. Main thread.
/// </summary>
public interface IStorePurchaseSheet
{
    void Show(StoreProduct product, Action<StorePurchaseChoice> answer);
}
