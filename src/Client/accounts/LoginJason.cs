using System.Text.Json.Serialization;

/// <summary>The reply of the registration, re-login and social-account login steps.</summary>
public class LoginJason
{
    [JsonInclude, JsonPropertyName("stats")] public string? stats;
    [JsonInclude, JsonPropertyName("errorCode")] public string? errorCode;
    [JsonInclude, JsonPropertyName("vornId")] public string? vornId;
}
