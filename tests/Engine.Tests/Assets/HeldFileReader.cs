namespace Vorn.Engine.Tests.Assets;

/// <summary>Stands in for the file system's asynchronous reads: each read waits until the test releases it.</summary>
internal sealed class HeldFileReader
{
    private readonly Queue<(string Path, TaskCompletionSource<byte[]> Done)> _reads = new();

    public HeldFileReader(EngineHost host)
    {
        host.Bundles.ReadFile = path =>
        {
            var done = new TaskCompletionSource<byte[]>();
            _reads.Enqueue((path, done));
            return done.Task;
        };
    }

    public int Waiting => _reads.Count;

    /// <summary>Finishes the oldest read with the file's bytes now (or its failure).</summary>
    public void ReleaseOne()
    {
        var (path, done) = _reads.Dequeue();
        try
        {
            done.SetResult(File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            done.SetException(e);
        }
    }
}
