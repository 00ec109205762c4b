/*
 * Tells whether a purchase's processing is finished; an unset value reads Complete.
 */
namespace Vorn.Engine.Platform;

public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
