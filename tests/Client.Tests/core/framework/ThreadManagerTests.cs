/*
 * Drives the background job worker with real HTTP downloads and real files, and checks what it
 * reports back. A test makes a manager with Make, queues a ThreadEvent with a callback that
 * records notices, then lets RunUntil alternate engine frames with short sleeps until the awaited
 * notice or log line appears. The frames are needed because notices are delivered on the thread
 * that runs them, while the transfer goes on elsewhere. Each test then destroys the manager and
 * runs one more frame before checking the outcome.
 */
using System.Net;
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

public class ThreadManagerTests
{
    /// <summary>A one-route web server on loopback that serves a fixed body.</summary>
    private sealed class TinyServer : IDisposable
    {
        private readonly HttpListener _listener = new();

        public TinyServer(byte[] body)
        {
            var port = FreePort();
            Prefix = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Prefix);
            _listener.Start();
            // The accept loop runs in the background and answers one request at a time with the
            // same body, whatever path under the prefix is asked for.
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try
                    {
                        ctx = await _listener.GetContextAsync();
                    }
                    catch (Exception)
                    {
                        // Closing the listener makes the pending GetContextAsync throw, so this is
                        // the normal way out of the loop when the server is disposed.
                        return;
                    }
                    // The length goes out with the headers, so it has to be set before the first
                    // write to the body.
                    ctx.Response.ContentLength64 = body.Length;
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
            });
        }

        public string Prefix { get; }

        public void Dispose() => _listener.Close();

        private static int FreePort()
        {
            // Port 0 asks the system to pick a free port. The number is known only after Start,
            // and the probe is stopped so that the HTTP listener can bind the same port.
            var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            l.Start();
            var port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return port;
        }
    }

    /// <summary>
    /// Resets the shared facade before adding the manager, so nothing registered by an earlier test
    /// is seen. The returned list is not connected to the manager: each test passes AddEvent a
    /// callback that fills it.
    /// </summary>
    private static (ThreadManager Manager, List<(string Name, int Thread)> Notices) Make(ClientTestEngine engine)
    {
        AppFacade.ResetForTests();
        var go = new GameObject(engine.Host, ManagerName.Game);
        var manager = go.AddComponent<ThreadManager>();
        var notices = new List<(string, int)>();
        engine.Frames(1); // starts the worker
        return (manager, notices);
    }

    /// <summary>
    /// Gives up after 20 seconds of real time without failing, so a condition that never came true
    /// shows up in the assertions that follow the call.
    /// </summary>
    private static void RunUntil(ClientTestEngine engine, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            engine.Frames(1);
            Thread.Sleep(5); // real I/O on worker threads: give it time between frames
        }
    }

    [Fact]
    public void A_download_reports_progress_and_completion_on_the_main_thread()
    {
        using var engine = new ClientTestEngine();
        var body = new byte[300_000];
        new Random(7).NextBytes(body);
        using var server = new TinyServer(body);
        var (manager, notices) = Make(engine);
        // The test thread itself runs the frames, so its id is the one that each callback must
        // record.
        var mainThread = Environment.CurrentManagedThreadId;

        var job = new ThreadEvent { Key = NotiConst.UPDATE_DOWNLOAD };
        job.evParams.Add(server.Prefix + "file.bin");
        job.evParams.Add("lua/file.bin");
        manager.AddEvent(job, n => notices.Add((n.evName, Environment.CurrentManagedThreadId)));
        RunUntil(engine, () => notices.Any(n => n.Name == NotiConst.UPDATE_DOWNLOAD));
        GameObject.Destroy(manager.gameObject);
        engine.Frames(1);

        Assert.Contains(notices, n => n.Name == NotiConst.UPDATE_PROGRESS);
        // Completion must be the last notice; a progress notice delivered after it would fail
        // here.
        Assert.Equal(NotiConst.UPDATE_DOWNLOAD, notices[^1].Name);
        Assert.All(notices, n => Assert.Equal(mainThread, n.Thread));
        Assert.Equal(body, File.ReadAllBytes(Util.DataPath + "lua/file.bin"));
        Assert.False(File.Exists(Util.DataPath + "lua/file.bin.download"));
    }

    [Fact]
    public void A_target_that_leaves_the_data_folder_is_refused_and_logged()
    {
        using var engine = new ClientTestEngine();
        using var server = new TinyServer(new byte[] { 1, 2, 3 });
        var (manager, notices) = Make(engine);
        var job = new ThreadEvent { Key = NotiConst.UPDATE_DOWNLOAD };
        job.evParams.Add(server.Prefix + "x");
        job.evParams.Add("../escaped.bin");
        manager.AddEvent(job, n => notices.Add((n.evName, 0)));
        // A refused job sends no notice, so the wait is for the log line instead.
        RunUntil(engine, () => engine.Lines.Any(l => l.Text.Contains("download refused")));
        GameObject.Destroy(manager.gameObject);
        engine.Frames(1);

        Assert.Contains(engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("../escaped.bin"));
        Assert.Empty(notices);
        // The data folder is the engine's folder plus "/stavix/", so "../escaped.bin" would land
        // directly in the engine's folder, where this looks.
        Assert.False(File.Exists(Path.Combine(engine.DataPath, "escaped.bin")));
    }

    [Fact]
    public void An_extract_job_warns_with_its_parameter_count_and_notices_a_download()
    {
        using var engine = new ClientTestEngine();
        var (manager, notices) = Make(engine);
        var job = new ThreadEvent { Key = NotiConst.UPDATE_EXTRACT };
        job.evParams.Add("a");
        job.evParams.Add("b");
        manager.AddEvent(job, n => notices.Add((n.evName, 0)));
        RunUntil(engine, () => notices.Count > 0);
        GameObject.Destroy(manager.gameObject);
        engine.Frames(1);
        Assert.Contains(engine.Lines, l => l.Type == LogType.Warning && l.Text == "Thread evParams: >>2");
        // The job's key is UPDATE_EXTRACT, but the notice that ends it carries the download name.
        Assert.Equal(NotiConst.UPDATE_DOWNLOAD, Assert.Single(notices).Name);
    }
}
