using System.Collections;
using Vorn.Engine.Web;

namespace Vorn.Engine.Platform;

/// <summary>
/// The attribution service of a desktop: events and identity links go to the engine log (their names; the
/// data stays out, it is often the player's account id) and, when <see cref="Url"/> is set, are posted there
/// as forms ("kind", "name", "data"); the install attribution is asked there once (kind "attribution"). The
/// most recent events are kept for a look (tests read them).
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const int Kept = 1000;

    /// <summary>Seconds a post may take before it is given up.</summary>
    public const float RequestTimeout = 20f;

    private readonly EngineHost _host;
    private readonly List<(string Name, string? Data)> _sent = new();
    private readonly List<IReadOnlyDictionary<string, string>> _links = new();

    public LocalAttribution(EngineHost host)
    {
        _host = host;
    }

    /// <summary>Where events are posted and the attribution is asked; empty: nowhere.</summary>
    public string Url { get; set; } = "";

    public IReadOnlyList<(string Name, string? Data)> Sent => _sent;
    private readonly List<IReadOnlyDictionary<string, string>> _purchases = new();

    public IReadOnlyList<IReadOnlyDictionary<string, string>> IdentityLinks => _links;

    public void SendEvent(string name, string? data)
    {
        if (_sent.Count == Kept)
        {
            _sent.RemoveAt(0);
        }
        _sent.Add((name, data));
        _host.Log.Write(LogType.Log, data == null ? $"attribution event {name}" : $"attribution event {name} ({data.Length} characters of data)");
        Post("event", name, data ?? "", null);
    }

    /// <summary>The purchase events sent, oldest first.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Purchases => _purchases;

    public void SendPurchase(IReadOnlyDictionary<string, string> fields)
    {
        _purchases.Add(fields);
        _host.Log.Write(LogType.Log, "attribution purchase event of " + string.Join(", ", fields.Keys));
        using var buffer = new MemoryStream();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in fields)
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        Post("purchase", "Purchase", System.Text.Encoding.UTF8.GetString(buffer.ToArray()), null);
    }

    public void SendIdentityLink(IReadOnlyDictionary<string, string> link)
    {
        _links.Add(link);
        _host.Log.Write(LogType.Log, "attribution identity link of " + string.Join(", ", link.Keys));
        foreach (var (key, value) in link)
        {
            Post("identity", key, value, null);
        }
    }

    public void RequestAttribution(Action<string> handler) => Post("attribution", "", "", handler);

    private void Post(string kind, string name, string data, Action<string>? answer)
    {
        if (Url.Length == 0)
        {
            return;
        }
        var www = WebRequest.Post(Url, [new("kind", kind), new("name", name), new("data", data)]);
        www.timeout = RequestTimeout;
        www.SendWebRequest(_host);
        _host.Timers.StartRoutine(Wait(www, kind, answer));
    }

    private IEnumerator Wait(WebRequest www, string kind, Action<string>? answer)
    {
        while (www.KeepWaiting(_host))
        {
            yield return null;
        }
        if (www.error != null)
        {
            _host.Log.Write(LogType.Warning, $"attribution {kind} post failed: {www.error}");
            yield break;
        }
        answer?.Invoke(www.text);
    }
}
