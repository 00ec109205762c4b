namespace Vorn.Engine.Platform;

/// <summary>What a social log-in or query answered: an error text, the cancelled flag, the raw reply and its fields.</summary>
public sealed class SocialResult
{
    public string? Error { get; init; }

    public bool Cancelled { get; init; }

    public string RawResult { get; init; } = "";

    public IReadOnlyDictionary<string, object> ResultDictionary { get; init; } = new Dictionary<string, object>();
}
