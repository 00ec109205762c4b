using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

/// <summary>The account service's replies.</summary>
[JsonSerializable(typeof(GetVornId))]
[JsonSerializable(typeof(LoginJason))]
[JsonSerializable(typeof(CheckAccountJason))]
[JsonSerializable(typeof(Vorn.Game.JasonServerList))]
[JsonSerializable(typeof(BoundChannelListJason))]
[JsonSerializable(typeof(BoundChannelJason))]
internal sealed partial class AccountJsonContext : JsonSerializerContext
{
    /// <summary>Maps a reply onto its record; null when it is not a JSON object of the record's shape.</summary>
    public static T? Read<T>(byte[] body, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(body, type);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
