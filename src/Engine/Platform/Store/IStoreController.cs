namespace Vorn.Engine.Platform;

/// <summary>What the store offers once initialised: its products, starting a purchase, and confirming a pending one.</summary>
public interface IStoreController
{
    ProductCollection products { get; }

    void InitiatePurchase(Product product);

    /// <summary>Finishes (consumes) a purchase the listener left pending.</summary>
    void ConfirmPendingPurchase(Product product);
}
