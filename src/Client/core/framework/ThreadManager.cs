using System.Diagnostics;
using System.Globalization;
using Vorn.Engine;
using Vorn.Engine.Web;

namespace Stavix;

/// <summary>
/// The framework's worker thread. Every millisecond it takes one job from a locked queue (posted by the
/// scripts) and runs it by its key. Progress and completion notices are handed to the main thread before
/// they reach the callback and the facade.
/// </summary>
public class ThreadManager : Manager
{
    public delegate void ThreadSyncEvent(NotiData data);

    private static readonly TimeSpan JoinLimit = TimeSpan.FromSeconds(2);

    private Thread? thread;
    private Action<NotiData>? func;
    private Stopwatch sw = new();
    private string currDownFile = "";

    // One queue per manager: with a shared queue a second manager (a test engine, a restarted game
    // object) could take this one's jobs and hand their notices to its own callback.
    private readonly object m_lockObject = new();
    private readonly Queue<ThreadEvent> events = new();
    private ThreadSyncEvent? m_SyncEvent;

    private volatile bool _stopping;
    private readonly AutoResetEvent _wake = new(false);
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private EngineHost? _host;

    /// <summary>The folder a download may write into; paths that leave it are refused.</summary>
    public string DownloadRoot { get; set; } = "";

    protected override void Awake()
    {
        _host = Engine;
        DownloadRoot = Util.DataPath;
        thread = new Thread(RunWorker) { IsBackground = true, Name = "Stavix worker" };
        m_SyncEvent = OnSyncEvent;
    }

    protected override void Start()
    {
        if (thread == null)
        {
            return;
        }
        thread.Start();
        // The engine's end stops the worker as a destroy does, and waits for it.
        _host?.Workers.Track(_ended.Task, StopWorker);
    }

    protected override void OnDestroy()
    {
        StopWorker();
        if (thread is { IsAlive: true } && !thread.Join(JoinLimit))
        {
            VGLog.Warn("ThreadManager: the worker thread did not end within {0} s", JoinLimit.TotalSeconds);
        }
        lock (m_lockObject)
        {
            events.Clear();
        }
    }

    /// <summary>Queues a job; the callback given last serves every job.</summary>
    public void AddEvent(ThreadEvent ev, Action<NotiData> func)
    {
        lock (m_lockObject)
        {
            this.func = func;
            events.Enqueue(ev);
        }
        _wake.Set();
    }

    // There is no thread abort: the loop sees the flag at its next turn and ends.
    private void StopWorker()
    {
        _stopping = true;
        _wake.Set();
    }

    private void RunWorker()
    {
        try
        {
            OnUpdate();
        }
        finally
        {
            _ended.TrySetResult();
        }
    }

    private void OnUpdate()
    {
        while (!_stopping)
        {
            lock (m_lockObject)
            {
                if (events.Count > 0)
                {
                    var e = events.Dequeue();
                    try
                    {
                        switch (e.Key)
                        {
                            case NotiConst.UPDATE_EXTRACT:
                                OnExtractFile(e.evParams);
                                break;
                            case NotiConst.UPDATE_DOWNLOAD:
                                OnDownloadFile(e.evParams);
                                break;
                        }
                    }
                    catch (Exception ex)
                    {
                        _host?.Log.Write(LogType.Error, ex.Message);
                    }
                }
            }
            _wake.WaitOne(1);
        }
    }

    private void OnExtractFile(List<object> evParams)
    {
        _host?.Log.Write(LogType.Warning, "Thread evParams: >>" + evParams.Count);
        Sync(new NotiData(NotiConst.UPDATE_DOWNLOAD, null));
    }

    private void OnDownloadFile(List<object> evParams)
    {
        var url = evParams.Count > 0 ? evParams[0]?.ToString() ?? "" : "";
        var target = evParams.Count > 1 ? evParams[1]?.ToString() ?? "" : "";
        if (!TryResolveInside(DownloadRoot, target, out var path))
        {
            _host?.Log.Write(LogType.Error, $"download refused: \"{target}\" is not inside the data folder");
            return;
        }
        currDownFile = path;
        sw.Restart();
        var stopping = _host?.Workers.Stopping ?? CancellationToken.None;
        var download = DownloadAsync(url, path, stopping);
        _host?.Workers.Track(download);
    }

    private async Task DownloadAsync(string url, string path, CancellationToken stopping)
    {
        var temp = path + ".download";
        try
        {
            using var response = await SharedHttp.Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, stopping).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            var total = response.Content.Headers.ContentLength;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            long received = 0;
            await using (var source = await response.Content.ReadAsStreamAsync(stopping).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 81920, true))
            {
                var buffer = new byte[81920];
                int n;
                while ((n = await source.ReadAsync(buffer, stopping).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), stopping).ConfigureAwait(false);
                    received += n;
                    var seconds = Math.Max(sw.Elapsed.TotalSeconds, 1e-6);
                    var speed = (received / 1024d / seconds).ToString("0.00", CultureInfo.InvariantCulture);
                    Sync(new NotiData(NotiConst.UPDATE_PROGRESS, string.Format(CultureInfo.InvariantCulture, "{0} kb/s", speed)));
                }
                await file.FlushAsync().ConfigureAwait(false);
            }
            if (total.HasValue && received != total.Value)
            {
                throw new IOException($"download of {url} ended after {received} of {total} bytes");
            }
            File.Move(temp, path, true);
            sw.Reset();
            Sync(new NotiData(NotiConst.UPDATE_DOWNLOAD, path));
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            TryDelete(temp); // the engine is ending: nothing to report
        }
        catch (Exception e)
        {
            TryDelete(temp);
            _host?.Log.Write(LogType.Error, $"download of {url} failed: {e.Message}");
        }
    }

    private void Sync(NotiData data)
    {
        var handler = m_SyncEvent;
        if (handler == null || _host == null)
        {
            return;
        }
        _host.Post(() => handler(data));
    }

    private void OnSyncEvent(NotiData data)
    {
        func?.Invoke(data);
        facade.SendMessageCommand(data.evName, data.evParam);
    }

    /// <summary>
    /// Accepts a download target only inside the root folder: a path relative to it, or a full path that
    /// starts with it (scripts build targets from the data folder), checked by the one containment test.
    /// </summary>
    public static bool TryResolveInside(string root, string target, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(root) || string.IsNullOrWhiteSpace(target))
        {
            return false;
        }
        var prefix = Path.GetFullPath(root).TrimEnd('/') + "/";
        var relative = target.StartsWith(prefix, StringComparison.Ordinal) ? target[prefix.Length..] : target;
        return PathUtility.TryResolveInside(prefix, relative, out path);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
