using System.Text.Json.Serialization;

/// <summary>The pay service's answer to an order registration: "1" registered, with its order id.</summary>
public class RegisterBillJason
{
    [JsonInclude, JsonPropertyName("stats")] public string? stats;
    [JsonInclude, JsonPropertyName("orderId")] public string? orderId;
}
