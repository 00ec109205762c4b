using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The unread mail counts of the mail-information reply (17001).</summary>
public sealed class WorldMail
{
    [JsonPropertyName("private")]
    public int Private { get; set; }

    [JsonPropertyName("report")]
    public int Report { get; set; }

    [JsonPropertyName("system")]
    public int System { get; set; }
}
