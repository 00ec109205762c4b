/*
 * Checks the configuration, server list, version check and collection routes, and the faults a
 * test can inject into them. Each test case starts its own server, changes it through properties,
 * SetConfig or Fault, then sends requests and looks at the reply or at ReceivedOn. Those changes
 * are made after Start and must show in the next request. Faults are queued by path, so a test has
 * to set one before it calls that path.
 */
using System.Net;
using System.Text.Json;

namespace Vorn.TestPeer.Tests;

/// <summary>The peer's web services through a plain HTTP client on loopback.</summary>
public sealed class WebServerTests : IDisposable
{
    /// <summary>
    /// The port only has to reappear in the server list; no test here connects to it.
    /// </summary>
    private readonly WebServer _web = new WebServer { GameServerPort = 8091 }.Start();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Dispose()
    {
        _http.Dispose();
        _web.Dispose();
    }

    /// <summary>
    /// Reads a flat object of texts. A number or nested object as a value throws, so callers also
    /// check that the values are strings.
    /// </summary>
    private static Dictionary<string, string> Object(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!.ToDictionary(p => p.Key, p => p.Value.GetString()!);

    [Theory]
    [InlineData(WebServer.DevConfigPath)]
    [InlineData(WebServer.SystemIdConfigPath)]
    [InlineData(WebServer.LiveConfigPath)]
    public async Task Every_build_types_configuration_path_names_the_peers_own_addresses(string path)
    {
        var config = Object(await _http.GetStringAsync(_web.BaseUrl + path));
        Assert.Equal(24, config.Count);
        // The slash matters: without it, an address that merely begins with the same characters,
        // such as one with a longer port number, would pass.
        Assert.All(config.Values, v => Assert.StartsWith(_web.BaseUrl + "/", v));
        Assert.Equal(_web.BaseUrl + WebServer.VersionCheckPath, config["VersionCheckURL"]);
        Assert.Equal(_web.BaseUrl + WebServer.ServerListPath, config["ServerListUrl"]);
        Assert.Equal(_web.BaseUrl + WebServer.ExceptionPath, config["ExceptionCollectURL"]);
    }

    [Fact]
    public async Task The_server_list_names_the_game_server()
    {
        // The list is asked for with an empty form, and the port is expected as text, not as a
        // number.
        var reply = await (await _http.PostAsync(_web.BaseUrl + WebServer.ServerListPath, new FormUrlEncodedContent([]))).Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(reply);
        var first = doc.RootElement.GetProperty("serverList")[0];
        Assert.Equal(("127.0.0.1", "8091"), (first.GetProperty("ip").GetString(), first.GetProperty("port").GetString()));
    }

    /// <summary>
    /// A null choice expects no needUpdate value: GetValueOrDefault gives null when the key is
    /// missing, while updateUrl must be there in all three cases.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("1", "1")]
    [InlineData(null, null)]
    public async Task The_version_check_answers_the_chosen_needUpdate(string? chosen, string? expected)
    {
        _web.NeedUpdate = chosen;
        var reply = Object(await (await _http.PostAsync(_web.BaseUrl + WebServer.VersionCheckPath,
            new FormUrlEncodedContent([new("version", "1.6.0")]))).Content.ReadAsStringAsync());
        Assert.Equal(expected, reply.GetValueOrDefault("needUpdate"));
        Assert.Equal(_web.BaseUrl + WebServer.StorePath, reply["updateUrl"]);
    }

    [Fact]
    public async Task The_exception_collection_records_what_it_receives()
    {
        await _http.PostAsync(_web.BaseUrl + WebServer.ExceptionPath,
            new FormUrlEncodedContent([new("exception", "NullReferenceException: at Tick"), new("vornId", "42")]));
        // Single also proves that one post leaves one record.
        var record = Assert.Single(_web.ReceivedOn(WebServer.ExceptionPath));
        Assert.Equal(("POST", "NullReferenceException: at Tick", "42"), (record.Method, record.Field("exception"), record.Field("vornId")));
    }

    [Fact]
    public async Task The_diagnostics_collection_records_the_form_and_answers_stats()
    {
        var reply = await (await _http.PostAsync(_web.BaseUrl + WebServer.PingPath,
            new FormUrlEncodedContent([new("vornId", "42"), new("data", "{\"isDone\":true}")]))).Content.ReadAsStringAsync();
        Assert.Equal("1", Object(reply)["stats"]);
        var record = Assert.Single(_web.ReceivedOn(WebServer.PingPath));
        // Compares the keys as a sequence, so the record must keep the order in which the fields
        // were sent.
        Assert.Equal(["vornId", "data"], record.Form.Select(f => f.Key));
        Assert.Equal("{\"isDone\":true}", record.Field("data"));
    }

    [Fact]
    public async Task A_fault_spoils_as_many_requests_as_asked_and_then_the_route_answers_again()
    {
        // Two of the three requests below use up the fault, giving 503, 503, 200.
        _web.Fault(WebServer.DevConfigPath, WebFault.Status(503, times: 2));
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            // GetAsync returns a 503 as a response, where GetStringAsync would throw. The requests
            // run one after another, so the order of the codes is certain.
            codes.Add((await _http.GetAsync(_web.BaseUrl + WebServer.DevConfigPath)).StatusCode);
        }
        Assert.Equal(new[] { HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK }, codes);
    }

    [Fact]
    public async Task A_malformed_body_is_not_json()
    {
        _web.Fault(WebServer.DevConfigPath, WebFault.MalformedBody());
        // GetStringAsync throws on an error status, so the spoiled reply must still arrive as a
        // success.
        var body = await _http.GetStringAsync(_web.BaseUrl + WebServer.DevConfigPath);
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // Throws would reject.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
    }

    [Fact]
    public async Task A_reset_fault_cuts_the_connection()
    {
        _web.Fault(WebServer.DevConfigPath, WebFault.ResetConnection());
        // HttpClient reports the broken connection as an HttpRequestException; ThrowsAsync accepts
        // that exact type only.
        await Assert.ThrowsAsync<HttpRequestException>(() => _http.GetAsync(_web.BaseUrl + WebServer.DevConfigPath));
    }

    [Fact]
    public async Task A_delay_fault_holds_the_answer_back()
    {
        _web.Fault(WebServer.DevConfigPath, WebFault.Wait(TimeSpan.FromMilliseconds(400)));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var response = await _http.GetAsync(_web.BaseUrl + WebServer.DevConfigPath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The limit lies 50 ms under the delay, because a timer may fire slightly early by the
        // stopwatch.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(350), $"answered after {watch.Elapsed}");
    }

    [Fact]
    public async Task A_changed_key_is_served_and_a_removed_one_left_out()
    {
        // A null value removes the key from the served object instead of sending it empty.
        _web.SetConfig("UpdateUrl", "http://elsewhere/").SetConfig("PingCollectURL", null);
        var config = Object(await _http.GetStringAsync(_web.BaseUrl + WebServer.DevConfigPath));
        Assert.Equal("http://elsewhere/", config["UpdateUrl"]);
        Assert.False(config.ContainsKey("PingCollectURL"));
    }
}
