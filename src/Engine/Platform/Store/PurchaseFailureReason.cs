/*
 * Names why a purchase failed; an unset value reads PurchasingUnavailable, not Unknown.
 */
namespace Vorn.Engine.Platform;

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}
