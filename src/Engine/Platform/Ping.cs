namespace Vorn.Engine;

/// <summary>
/// One ping of a host, observed from the main thread: <see cref="isDone"/> turns true once a reply came back,
/// with the round trip in <see cref="time"/> (-1 until then) and the address that answered in <see cref="ip"/>.
/// A host that never answers leaves it not done; the caller decides how long to wait.
/// </summary>
public sealed class Ping
{
    public Ping(string address)
    {
        this.address = address ?? "";
        ip = this.address;
    }

    /// <summary>The host name or address asked for.</summary>
    public string address { get; }

    public bool isDone { get; private set; }

    /// <summary>Milliseconds of the round trip; -1 while no reply came back.</summary>
    public int time { get; private set; } = -1;

    /// <summary>The address pinged: the one the host name resolved to, or the address asked for.</summary>
    public string ip { get; private set; }

    /// <summary>Called on the main thread when the reply is in (by the ping service, or by a test's stand-in).</summary>
    public void Complete(int milliseconds, string address)
    {
        time = milliseconds;
        ip = address;
        isDone = true;
    }

    /// <summary>The host name resolved; the reply is still out.</summary>
    public void Resolved(string address) => ip = address;
}
