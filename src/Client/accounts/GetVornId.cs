/*
 * Carries two JSON strings; a key missing from the reply leaves its field null.
 */
using System.Text.Json.Serialization;

/// <summary>The account-id step's reply.</summary>
public class GetVornId
{
    [JsonInclude, JsonPropertyName("stats")] public string? stats;
    [JsonInclude, JsonPropertyName("vornId")] public string? vornId;
}
