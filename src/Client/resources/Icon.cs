using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>One picture request of <see cref="IconLoader"/>: the address, its cache file, where it is read from, the callbacks and what was fetched.</summary>
public class Icon
{
    /// <summary>The requested address.</summary>
    public string url = "";

    /// <summary>The cache file's path; null when the address has no safe place in the cache.</summary>
    public string? localUrl;

    /// <summary>"file://" and the cache file when that file existed at request time, else <see cref="url"/>.</summary>
    public string resUrl = "";

    public Action<UITexture>? onSuccess;

    public Action<string>? onFail;

    /// <summary>The fetched bytes (the picture file as served).</summary>
    public byte[]? bytes;

    /// <summary>The decoded picture.</summary>
    public Picture? texture;

    public static Icon Create() => new();

    /// <summary>Whether the picture came from the network rather than the cache file.</summary>
    public bool IsWebLoad() => resUrl == url;
}
