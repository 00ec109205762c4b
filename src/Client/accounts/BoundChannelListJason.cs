using System.Text.Json.Serialization;

/// <summary>The bound-list reply: the social channel ids bound to the account.</summary>
public class BoundChannelListJason
{
    [JsonInclude] public string? errorCode;
    [JsonInclude] public string? stats;
    [JsonInclude] public string[]? spTypeList;
}
