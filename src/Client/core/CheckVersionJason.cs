using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>The version service's reply; the client reads "needUpdate" and "updateUrl".</summary>
public class CheckVersionJason
{
    [JsonInclude, JsonPropertyName("errorCode")] public string? errorCode = "";
    [JsonInclude, JsonPropertyName("needUpdate")] public string? needUpdate = "";
    [JsonInclude, JsonPropertyName("newVersion")] public string? newVersion = "";
    [JsonInclude, JsonPropertyName("updateUrl")] public string? updateUrl = "";

    /// <summary>Reads a reply body; false with the reason when it is not a JSON object of text values.</summary>
    public static bool TryRead(byte[] body, out CheckVersionJason reply, out string? error)
    {
        reply = new CheckVersionJason();
        error = null;
        try
        {
            if (JsonSerializer.Deserialize(body, StartUpJsonContext.Default.CheckVersionJason) is { } read)
            {
                reply = read;
                return true;
            }
            error = "the version reply is empty";
        }
        catch (JsonException e)
        {
            error = "the version reply is not a JSON object of texts: " + e.Message;
        }
        return false;
    }
}
