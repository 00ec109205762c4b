using System.Collections.Concurrent;

namespace Vorn.Engine;

/// <summary>
/// The open packages of an engine and their asynchronous work: file reads run off the main thread, and
/// every completion is handed back to the main thread at the start of a later frame, never inside the call
/// that asked for it.
/// </summary>
public sealed class AssetBundleSystem
{
    private readonly EngineHost _host;
    private readonly List<AssetBundle> _open = new();
    private readonly ConcurrentQueue<Action> _completions = new();

    internal AssetBundleSystem(EngineHost host)
    {
        _host = host;
    }

    /// <summary>Reads a package file's bytes; tests replace it to release reads frame by frame.</summary>
    public Func<string, Task<byte[]>> ReadFile { get; set; } = path => File.ReadAllBytesAsync(path);

    public IReadOnlyList<AssetBundle> OpenBundles => _open;

    /// <summary>Completions waiting for the next frame.</summary>
    public int PendingCompletions => _completions.Count;

    internal void Opened(AssetBundle bundle) => _open.Add(bundle);

    internal void Closed(AssetBundle bundle) => _open.Remove(bundle);

    internal List<TemplateNode>? FindScene(string name)
    {
        foreach (var bundle in _open)
        {
            if (bundle.FindScene(name) is { } roots)
            {
                return roots;
            }
        }
        return null;
    }

    internal void Later(Action completion) => _completions.Enqueue(completion);

    internal void ReadAsync(string path, Action<byte[]?, string?> done)
    {
        Task<byte[]> read;
        try
        {
            read = ReadFile(path);
        }
        catch (Exception e)
        {
            read = Task.FromException<byte[]>(e);
        }
        read.ContinueWith(t => Later(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                done(t.Result, null);
            }
            else
            {
                done(null, "the file cannot be read (" + (t.Exception?.InnerException?.Message ?? "cancelled") + ")");
            }
        }), TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Runs the completions that were waiting when the frame began; later ones wait for the next frame.</summary>
    internal void Step()
    {
        for (var n = _completions.Count; n > 0 && _completions.TryDequeue(out var completion); n--)
        {
            try
            {
                completion();
            }
            catch (Exception e)
            {
                _host.Log.Exception(e);
            }
        }
    }
}
