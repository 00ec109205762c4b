using System.Text.Json.Serialization;

/// <summary>
/// What one paid store transaction needs until the pay service has accepted its receipt: the game's item, the
/// amount text and the order id registered for it. Kept in the data folder per transaction, so a purchase
/// delivered again after a restart still posts to its own order.
/// </summary>
public class PurchaseRecord
{
    [JsonInclude, JsonPropertyName("transactionId")] public string transactionId = "";
    [JsonInclude, JsonPropertyName("productId")] public string productId = "";
    [JsonInclude, JsonPropertyName("itemId")] public string itemId = "";
    [JsonInclude, JsonPropertyName("amount")] public string amount = "";
    [JsonInclude, JsonPropertyName("orderId")] public string orderId = "";
}
