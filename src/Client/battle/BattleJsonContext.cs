using System.Text.Json.Serialization;

/// <summary>The battle record's mapping: keys by field name, unknown keys ignored, every leaf a string.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BattleJson))]
internal sealed partial class BattleJsonContext : JsonSerializerContext
{
}
