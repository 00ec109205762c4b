namespace Vorn.TestPeer;

/// <summary>One request the web services received: method, path, host header, the form fields in order, the raw body.</summary>
public sealed record WebRequestRecord(string Method, string Path, string Host, IReadOnlyList<KeyValuePair<string, string>> Form, string Body)
{
    public string? Field(string name) => Form.FirstOrDefault(f => f.Key == name).Value;
}
