/*
 * Runs a PingManager whose pings come from HandPings and whose reports go to a WebServer on
 * loopback. Tests queue PingTasks and advance frames; the manager starts a ping for the head of
 * pingList, waits for it or gives it up, and posts the result as a form. Posts finish apart from
 * the frames, so RunUntilLogged turns frames until the "Send Ping" lines appear, and the posts are
 * read after that. The last test uses the real system ping instead.
 */
using System.Text.Json;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Accounts;

/// <summary>The network diagnostics against the test peer on loopback, with pings a test finishes by hand.</summary>
public sealed class PingManagerTests : IDisposable
{
    /// <summary>
    /// Completes a ping before handing it out, so the manager finds it done at its first check;
    /// with AnswerAt null the ping stays open and the timeout can be tested.
    /// </summary>
    private sealed class HandPings : IPingService
    {
        public List<Ping> Started { get; } = new();

        /// <summary>Milliseconds a new ping answers with at once; null leaves it out.</summary>
        public int? AnswerAt { get; set; } = 5;

        public Ping Start(EngineHost host, string address)
        {
            var ping = new Ping(address);
            if (AnswerAt is { } ms)
            {
                ping.Complete(ms, "10.0.0." + (Started.Count + 1));
            }
            Started.Add(ping);
            return ping;
        }
    }

    private readonly ClientTestEngine _engine = new();
    private readonly WebServer _web = new WebServer().Start();
    private readonly HandPings _pings = new();
    private readonly PingManager _manager;

    /// <summary>
    /// The ping service, the report address and the account id are set before the manager is
    /// created, so it meets none of the defaults. UserIP turns up as the fifth standard target.
    /// </summary>
    public PingManagerTests()
    {
        _engine.Host.Pings = _pings;
        AppConst.PingCollectURL = _web.BaseUrl + WebServer.PingPath;
        AppConst.UserIP = "127.0.0.9";
        VornSession.SetVornId("acc-7");
        _manager = new GameObject(_engine.Host, "PingManager").AddComponent<PingManager>();
    }

    public void Dispose()
    {
        PingManager.ResetForTests();
        _web.Dispose();
        _engine.Dispose();
    }

    private IReadOnlyList<WebRequestRecord> Posts => _web.ReceivedOn(WebServer.PingPath);

    /// <summary>
    /// Log lines can be added from another thread while a post finishes, so the list is filtered
    /// and copied under its lock.
    /// </summary>
    private List<(string Text, string Stack, LogType Type)> SendLines()
    {
        lock (_engine.Lines)
        {
            return _engine.Lines.Where(l => l.Text.StartsWith("Send Ping ", StringComparison.Ordinal)).ToList();
        }
    }

    // Frames with no clock movement until every post has been answered and logged (a reply on loopback).
    private void RunUntilLogged(int count)
    {
        // Gives up after 20000 turns of at least a millisecond each and returns without failing;
        // the assertion after the call then reports the shortage.
        for (var i = 0; i < 20000 && SendLines().Count < count; i++)
        {
            _engine.Host.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Both rows expect the same post and the same log line: an error answer from the peer changes
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ping_done_at_the_first_check_is_posted_in_the_same_frame_and_logged_without_the_live_account_id(bool failingPeer)
    {
        VersionInfo.BType = VersionInfo.BUILD_TYPE.LIVE;
        if (failingPeer)
        {
            _web.Fault(WebServer.PingPath, WebFault.Status(500));
        }
        _manager.AddTask(new PingTask("example.test"));
        _engine.Frames(1);
        // One frame was enough to start the ping, see it done and take the task off the list.
        Assert.Empty(_manager.pingList);
        RunUntilLogged(1);

        var post = Assert.Single(Posts);
        Assert.Equal(["vornId", "data"], post.Form.Select(f => f.Key));
        Assert.Equal("acc-7", post.Field("vornId"));
        Assert.Equal("{\"isDone\":true,\"msg\":\"\",\"time\":5,\"ip\":\"10.0.0.1\",\"vornId\":\"acc-7\",\"address\":\"example.test\"}", post.Field("data"));
        var line = Assert.Single(SendLines()).Text;
        Assert.StartsWith("Send Ping " + AppConst.PingCollectURL + " > {\"isDone\":true", line);
        // The posted data carries the account id and the log line repeats that data, yet in LIVE
        // the id must not appear in the log.
        Assert.DoesNotContain(_engine.Lines, l => l.Text.Contains("acc-7"));
    }

    /// <summary>
    /// A frame of 0.125 s is longer than one wait of 0.1 s, so each frame ends exactly one. After
    /// the starting frame, 201 frames end 201 waits with the task still listed, and the next one
    /// drops it.
    /// </summary>
    [Fact]
    public void A_ping_that_never_finishes_is_given_up_after_the_202nd_wait()
    {
        _pings.AnswerAt = null;
        _manager.AddTask(new PingTask("silent.test"));
        _engine.Frames(1, 0.125); // starts the ping and the first wait of 0.1 s
        Assert.True(_manager.runing);
        _engine.Frames(201, 0.125);
        Assert.Single(_manager.pingList);
        _engine.Frames(1, 0.125); // the end of the 202nd wait
        Assert.Empty(_manager.pingList);
        Assert.False(_manager.runing);
        RunUntilLogged(1);
        var data = JsonDocument.Parse(Assert.Single(Posts).Field("data")!).RootElement;
        // A ping given up reports time -1 and, having no answering ip, the address it was sent to.
        Assert.Equal((false, "timeout", -1, "silent.test"),
            (data.GetProperty("isDone").GetBoolean(), data.GetProperty("msg").GetString(), data.GetProperty("time").GetInt32(), data.GetProperty("ip").GetString()));
        // The silent target was pinged once and not tried again.
        Assert.Single(_pings.Started);
    }

    [Fact]
    public void The_five_standard_targets_give_five_posts_in_queue_order()
    {
        _manager.StartTask();
        // One frame for each target: every ping is done at its first check, so none takes a second
        // frame.
        _engine.Frames(5);
        Assert.Empty(_manager.pingList);
        RunUntilLogged(5);
        var addresses = Posts.Select(p => JsonDocument.Parse(p.Field("data")!).RootElement.GetProperty("address").GetString()).ToList();
        // Posts start one a frame in queue order; on the wire they may overtake each other.
        Assert.Equal(new[] { "127.0.0.1", "localhost", "127.0.0.2", "127.0.0.3", "127.0.0.9" }.Order(), addresses.Order());
        Assert.Equal(new[] { "127.0.0.1", "localhost", "127.0.0.2", "127.0.0.3", "127.0.0.9" }, _pings.Started.Select(p => p.address));
        // Each post carries the ip its own ping answered with: results stay with their targets.
        Assert.All(Posts, p =>
        {
            var data = JsonDocument.Parse(p.Field("data")!).RootElement;
            var index = _pings.Started.FindIndex(s => s.address == data.GetProperty("address").GetString());
            Assert.Equal("10.0.0." + (index + 1), data.GetProperty("ip").GetString());
        });
    }

    [Fact]
    public void Without_a_network_the_head_target_waits_and_nothing_is_posted()
    {
        _engine.Host.internetReachability = NetworkReachability.NotReachable;
        _manager.AddTask(new PingTask("127.0.0.1"));
        // The task is kept, not dropped, while there is no network, and no ping is started for it.
        _engine.Frames(30);
        Assert.Empty(_pings.Started);
        Assert.Single(_manager.pingList);
        // A mobile data connection is enough to let the waiting task go on.
        _engine.Host.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        _engine.Frames(1);
        Assert.Single(_pings.Started);
        RunUntilLogged(1);
        Assert.Single(Posts);
    }

    /// <summary>
    /// Uses SystemPingService directly, past HandPings and the manager. The loop is bounded, and a
    /// ping that did not finish fails with the engine's log as its message.
    /// </summary>
    [Fact]
    public void The_system_ping_of_loopback_finishes()
    {
        var ping = new SystemPingService().Start(_engine.Host, "127.0.0.1");
        for (var i = 0; i < 20000 && !ping.isDone; i++)
        {
            _engine.Host.Frame();
            Thread.Sleep(1);
        }
        Assert.True(ping.isDone, string.Join("\n", _engine.Lines.Select(l => l.Text)));
        Assert.Equal("127.0.0.1", ping.ip);
        // The lower bound of 0 rules out the -1 that stands for no answer.
        Assert.InRange(ping.time, 0, 20_000);
    }
}
