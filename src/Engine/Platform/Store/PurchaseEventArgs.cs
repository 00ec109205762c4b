namespace Vorn.Engine.Platform;

/// <summary>A paid purchase the store delivers: the product, carrying its receipt and transaction id.</summary>
public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product purchasedProduct { get; } = purchasedProduct;
}
