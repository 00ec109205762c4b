using System.Text.Json.Serialization;

/// <summary>The avatar service's answer to an upload or a delete: "1" success, "-1" check failed, else an exception; the stored file's name.</summary>
public class UpLoadImageJson
{
    [JsonInclude, JsonPropertyName("stats")] public string? stats;
    [JsonInclude, JsonPropertyName("fileName")] public string? fileName;
}
