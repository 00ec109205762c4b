using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

/// <summary>The pay and avatar services' replies and the kept purchase records.</summary>
[JsonSerializable(typeof(RegisterBillJason))]
[JsonSerializable(typeof(BillCallBack))]
[JsonSerializable(typeof(PurchaseRecord))]
[JsonSerializable(typeof(UpLoadImageJson))]
internal sealed partial class StoreJsonContext : JsonSerializerContext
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
