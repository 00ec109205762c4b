namespace Vorn.Engine.Platform;

/// <summary>
/// The attribution service of a desktop: there is no outside service, so events go to the engine log (their
/// names; the data stays out) and the most recent ones are kept for a look (tests read them).
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const int Kept = 1000;

    private readonly EngineLog _log;
    private readonly List<(string Name, string? Data)> _sent = new();

    public LocalAttribution(EngineLog log)
    {
        _log = log;
    }

    public IReadOnlyList<(string Name, string? Data)> Sent => _sent;

    public void SendEvent(string name, string? data)
    {
        if (_sent.Count == Kept)
        {
            _sent.RemoveAt(0);
        }
        _sent.Add((name, data));
        // The data is often the player's account id, a credential: the log shows only its size.
        _log.Write(LogType.Log, data == null ? $"attribution event {name}" : $"attribution event {name} ({data.Length} characters of data)");
    }
}
