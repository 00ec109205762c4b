/*
 * Drives web requests against a loopback peer and checks what the caller sees in each frame. Each
 * test gets its own engine and server from the field initialisers, since xUnit builds a new
 * instance per test, and Dispose stops both. Run sends a request and turns frames until it is
 * done; the time-out test steps the engine clock itself instead. Faults are set on the server
 * before the request goes out.
 */
using System.Collections;
using System.Diagnostics;
using Vorn.Engine.Web;
using Vorn.TestPeer;

namespace Vorn.Engine.Tests.Web;

/// <summary>Web requests against the test peer's web services on loopback, observed frame by frame.</summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly WebServer _web = new WebServer().Start();

    public void Dispose()
    {
        _web.Dispose();
        _engine.Dispose();
    }

    // Frames without time passing until the request is done: the wait is for loopback, not for the clock.
    private WebRequest Run(WebRequest request)
    {
        // A request that was already sent may come in here, as the first test does, so a second
        // send has to leave it working.
        request.SendWebRequest(_engine.Host);
        var watch = Stopwatch.StartNew();
        while (!request.isDone)
        {
            // The limit is wall-clock time because the engine clock stands still in this loop and
            // could never end it.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), "no answer from the peer");
            _engine.Host.Frame();
            request.Poll();
            Thread.Sleep(1);
        }
        return request;
    }

    [Fact]
    public void A_get_brings_the_body_and_finishes_on_the_main_thread_in_a_later_frame()
    {
        // Sent before Run so that isDone can be checked before any frame has run, however fast the
        // peer answers.
        var request = WebRequest.Get(_web.BaseUrl + WebServer.DevConfigPath).SendWebRequest(_engine.Host);
        Assert.False(request.isDone);
        Run(request);

        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Contains("\"VersionCheckURL\"", request.text);
        Assert.Equal(1f, request.downloadProgress);
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_and_encoded()
    {
        Run(WebRequest.Post(_web.BaseUrl + WebServer.ExceptionPath, new[]
        {
            new KeyValuePair<string, string>("b", "two words & more"),
            new KeyValuePair<string, string>("a", "城市=1"),
        }));
        // The peer decodes the form, so equal pairs prove the escaping: a bare & or = inside a
        // value would have split the fields differently. The keys b, a would also come out swapped
        // if they were sorted.
        var post = Assert.Single(_web.ReceivedOn(WebServer.ExceptionPath));
        Assert.Equal(new[] { ("b", "two words & more"), ("a", "城市=1") }, post.Form.Select(f => (f.Key, f.Value)));
    }

    /// <summary>
    /// For 404 and 500 the error is the status line. A 302 is no error and keeps its own code, so
    /// the redirect is left for the caller to see.
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(302, null)]
    public void An_http_error_status_is_an_error_with_its_body(int status, string? error)
    {
        _web.Fault(WebServer.DevConfigPath, WebFault.Status(status));
        var request = Run(WebRequest.Get(_web.BaseUrl + WebServer.DevConfigPath));
        Assert.Equal(error, request.error);
        Assert.Equal(status, request.responseCode);
    }

    [Fact]
    public void A_reset_connection_is_an_error()
    {
        _web.Fault(WebServer.DevConfigPath, WebFault.ResetConnection());
        var request = Run(WebRequest.Get(_web.BaseUrl + WebServer.DevConfigPath));
        Assert.NotNull(request.error);
        Assert.Equal(0, request.responseCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/platform/devConfig.json")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_requested(string url)
    {
        // A refused address is done as soon as it is sent, with no frame needed, and the peer
        // receives nothing. System.Uri on Unix takes a path with a leading slash as an absolute
        // file address, so asking only for an absolute address would not refuse that row.
        var request = WebRequest.Get(url).SendWebRequest(_engine.Host);
        Assert.True(request.isDone);
        Assert.NotNull(request.error);
        Assert.Empty(_web.Received);
    }

    [Fact]
    public void The_time_out_runs_on_the_engine_clock_and_ends_the_request_once()
    {
        _web.Fault(WebServer.DevConfigPath, WebFault.Hang());
        var request = WebRequest.Get(_web.BaseUrl + WebServer.DevConfigPath);
        request.timeout = 5;
        request.SendWebRequest(_engine.Host);
        var routineSaw = new List<string?>();
        _engine.Host.Coroutines.Start(Observe(request, routineSaw));

        // 4.9 seconds is short of the limit of 5; the next 0.1 reaches it. The waiting coroutine
        // must have resumed in that same frame, as its list is read straight after.
        _engine.Frames(1, 4.9);
        Assert.False(request.isDone);
        _engine.Frames(1, 0.1);
        Assert.True(request.isDone && request.isTimedOut);
        Assert.Equal(new[] { "Request timeout" }, routineSaw);

        // Further frames must neither change the error nor resume the coroutine again. The code
        // stays 0 because no response came.
        _engine.Frames(3);
        Assert.Equal("Request timeout", request.error);
        Assert.Single(routineSaw);
        Assert.Equal(0, request.responseCode);
    }

    private static IEnumerator Observe(WebRequest request, List<string?> seen)
    {
        // Yielding the request itself parks the routine until the request is done, so the error is
        // read only after it is final.
        yield return request;
        seen.Add(request.error);
    }
}
