using System.Text.Json.Serialization;

/// <summary>The pay service's answer to a receipt: "1" accepted.</summary>
public class BillCallBack
{
    [JsonInclude, JsonPropertyName("stats")] public string? stats;
    [JsonInclude, JsonPropertyName("orderId")] public string? orderId;
}
