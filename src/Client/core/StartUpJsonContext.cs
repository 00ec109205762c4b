using System.Text.Json.Serialization;

/// <summary>The start-up's web replies.</summary>
[JsonSerializable(typeof(ConfigJson))]
[JsonSerializable(typeof(CheckVersionJason))]
internal sealed partial class StartUpJsonContext : JsonSerializerContext
{
}
