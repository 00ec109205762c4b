/*
 * Turns the raw bytes of the remote configuration reply into an object of web addresses. TryRead
 * deserializes them with the source-generated metadata of StartUpJsonContext and gives back either
 * the filled object or one with empty addresses and an error text. Success means only that the
 * JSON had the right shape: no address is checked for presence or form, so a reader must be ready
 * for an empty or null field.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The remote configuration: 24 web addresses, each under a key of its own name. A key missing from the reply
/// leaves its field empty.
/// </summary>
public class ConfigJson
{
    /// <summary>
    /// JsonInclude is needed because System.Text.Json skips public fields by default. The empty
    /// initial value survives only while the key is absent; an explicit null in the reply
    /// overwrites it, hence the nullable type.
    /// </summary>
    [JsonInclude, JsonPropertyName("UpdateUrl")] public string? UpdateUrl = "";
    [JsonInclude, JsonPropertyName("UpdateUrl2")] public string? UpdateUrl2 = "";
    [JsonInclude, JsonPropertyName("ServerListUrl")] public string? ServerListUrl = "";
    [JsonInclude, JsonPropertyName("AccountRegistertURL")] public string? AccountRegistertURL = "";
    [JsonInclude, JsonPropertyName("AccountLoginURL")] public string? AccountLoginURL = "";
    [JsonInclude, JsonPropertyName("AccountThridLoginURL")] public string? AccountThridLoginURL = "";
    [JsonInclude, JsonPropertyName("VersionCheckURL")] public string? VersionCheckURL = "";
    [JsonInclude, JsonPropertyName("AccountCheckURL")] public string? AccountCheckURL = "";
    [JsonInclude, JsonPropertyName("GetBoundChannelURL")] public string? GetBoundChannelURL = "";
    [JsonInclude, JsonPropertyName("BoundChannelURL")] public string? BoundChannelURL = "";
    [JsonInclude, JsonPropertyName("OrderRegister")] public string? OrderRegister = "";
    [JsonInclude, JsonPropertyName("OrderCallBackAndroid")] public string? OrderCallBackAndroid = "";
    [JsonInclude, JsonPropertyName("OrderCallBackIOS")] public string? OrderCallBackIOS = "";
    [JsonInclude, JsonPropertyName("WebImageUrl")] public string? WebImageUrl = "";
    [JsonInclude, JsonPropertyName("WebImageUrl2")] public string? WebImageUrl2 = "";
    [JsonInclude, JsonPropertyName("LanguageUrl")] public string? LanguageUrl = "";
    [JsonInclude, JsonPropertyName("LanguageUrl2")] public string? LanguageUrl2 = "";
    [JsonInclude, JsonPropertyName("AccountGetVornIdURL")] public string? AccountGetVornIdURL = "";
    [JsonInclude, JsonPropertyName("ExceptionCollectURL")] public string? ExceptionCollectURL = "";
    [JsonInclude, JsonPropertyName("PingCollectURL")] public string? PingCollectURL = "";
    [JsonInclude, JsonPropertyName("WebAvatarImageUrl")] public string? WebAvatarImageUrl = "";
    [JsonInclude, JsonPropertyName("WebAvatarImageUrl2")] public string? WebAvatarImageUrl2 = "";
    [JsonInclude, JsonPropertyName("AvatarImageUploadUrl")] public string? AvatarImageUploadUrl = "";
    [JsonInclude, JsonPropertyName("AvatarImageDeleteUrl")] public string? AvatarImageDeleteUrl = "";

    /// <summary>Reads a reply body; false with the reason when it is not a JSON object of text values.</summary>
    public static bool TryRead(byte[] body, out ConfigJson config, out string? error)
    {
        // Set before parsing so that a failed read still hands back an object, not null.
        config = new ConfigJson();
        error = null;
        try
        {
            // A body holding the JSON literal null deserializes to null and falls through to the
            // error below; a zero-length body throws and ends in the catch.
            if (JsonSerializer.Deserialize(body, StartUpJsonContext.Default.ConfigJson) is { } read)
            {
                config = read;
                return true;
            }
            error = "the remote configuration is empty";
        }
        catch (JsonException e)
        {
            // A number under a key, as in {"UpdateUrl": 5}, ends here too; addresses read before
            // it are dropped, since config is replaced only after a full read.
            error = "the remote configuration is not a JSON object of texts: " + e.Message;
        }
        return false;
    }
}
