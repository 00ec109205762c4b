/*
 * Says why the store could not initialise, for the listener's OnInitializeFailed.
 */
namespace Vorn.Engine.Platform;

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}
