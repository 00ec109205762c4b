namespace Vorn.Engine.Platform;

/// <summary>The store's calls back to the game, all on the main thread.</summary>
public interface IStoreListener
{
    void OnInitializeFailed(InitializationFailureReason error);

    /// <summary>A purchase was paid; answering <see cref="PurchaseProcessingResult.Pending"/> keeps it until confirmed.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);

    void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);

    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
}
