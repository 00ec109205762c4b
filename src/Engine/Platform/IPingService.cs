namespace Vorn.Engine.Platform;

/// <summary>Starts pings; the desktop's is the system's, tests put a stand-in in that they complete by hand.</summary>
public interface IPingService
{
    /// <summary>Starts a ping of a host; the result reaches the returned object on the main thread.</summary>
    Ping Start(EngineHost host, string address);
}
