/*
 * Carries the bind reply as plain strings; JsonInclude makes the serializer fill fields.
 */
using System.Text.Json.Serialization;

/// <summary>The bind reply.</summary>
public class BoundChannelJason
{
    [JsonInclude] public string? stats;
    [JsonInclude] public string? errorCode;
}
