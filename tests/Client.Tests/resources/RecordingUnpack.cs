/*
 * Records what an unpack reports, along with when and where each report arrived. Every receiver
 * method turns its arguments into one line of text, and Add stamps it with the frame and thread,
 * so a test can compare order through Names and timing through Calls.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

/// <summary>An unpack receiver that records each call with the frame and the thread it arrived on.</summary>
public sealed class RecordingUnpack : IUPKUnpack
{
    private readonly EngineHost _host;

    public RecordingUnpack(EngineHost host) => _host = host;

    public List<(string Call, int Frame, int Thread)> Calls { get; } = new();

    public List<string> Names => Calls.Select(c => c.Call).ToList();

    public void OnStreamingError(string error) => Add("streaming error: " + error);
    public void OnStreamingDecompression() => Add("streaming decompression");
    public void OnStreamingProgress(float total, float current) => Add($"streaming progress {total} {current}");
    public void OnStreamingFinished() => Add("streaming finished");
    public void OnFirstError(string error) => Add("first error: " + error);
    public void OnFirstDecompression() => Add("first decompression");
    public void OnFirstProgress(float total, float current) => Add($"first progress {total} {current}");
    public void OnFirstFinished() => Add("first finished");

    /// <summary>
    /// Both stamps are taken inside the receiver call itself, so a report made from a worker thread
    /// shows that thread's id.
    /// </summary>
    private void Add(string call) => Calls.Add((call, _host.Clock.frameCount, Environment.CurrentManagedThreadId));
}
