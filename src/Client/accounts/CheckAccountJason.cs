using System.Text.Json.Serialization;
using Vorn.Game;

/// <summary>The account check's reply: logged out, locked (for how many days) and the last game server played on.</summary>
public class CheckAccountJason
{
    [JsonInclude, JsonPropertyName("errorCode")] public string? errorCode;
    [JsonInclude, JsonPropertyName("isLogout")] public string? isLogout;
    [JsonInclude, JsonPropertyName("isLock")] public string? isLock;
    [JsonInclude, JsonPropertyName("lockDays")] public string? lockDays;
    [JsonInclude, JsonPropertyName("lastServerKey")] public ServerInfo? lastServerKey;
}
