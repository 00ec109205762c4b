namespace Vorn.Engine.Platform;

/// <summary>
/// One product of the store as the store describes it: the game's id for it, the store's own id, its currency
/// and price as the store shows them, whether it can be bought, and after a purchase its receipt and transaction.
/// </summary>
public sealed class Product
{
    public Product(string definitionId, string storeSpecificId, string isoCurrencyCode, decimal localizedPrice, bool availableToPurchase)
    {
        this.definitionId = definitionId;
        this.storeSpecificId = storeSpecificId;
        this.isoCurrencyCode = isoCurrencyCode;
        this.localizedPrice = localizedPrice;
        this.availableToPurchase = availableToPurchase;
    }

    public string definitionId { get; }

    public string storeSpecificId { get; }

    public string isoCurrencyCode { get; }

    public decimal localizedPrice { get; }

    public bool availableToPurchase { get; }

    /// <summary>The receipt of the purchase being delivered, as the store signed it; null before one.</summary>
    public string? receipt { get; internal set; }

    /// <summary>The store's id of the purchase being delivered; null before one.</summary>
    public string? transactionID { get; internal set; }

    public override string ToString() => definitionId;
}
