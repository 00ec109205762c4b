/*
 * Exercises registration, social login and the account check by posting forms and reading the JSON
 * replies. A test also reaches into _web.Accounts to set up or inspect state that the HTTP calls
 * share. xUnit builds a new instance for each test, so every test starts with its own server and
 * accounts, and the order of calls matters only within a test.
 */
using System.Text.Json;

namespace Vorn.TestPeer.Tests;

/// <summary>The peer's account service through a plain HTTP client on loopback.</summary>
public sealed class AccountServiceTests : IDisposable
{
    /// <summary>
    /// The port is set before Start; the tests here only expect to read it back in lastServerKey
    /// and open no connection to it.
    /// </summary>
    private readonly WebServer _web = new WebServer { GameServerPort = 8092 }.Start();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Dispose()
    {
        _http.Dispose();
        _web.Dispose();
    }

    /// <summary>
    /// Sends the pairs as a URL-encoded form and parses the reply without looking at the HTTP
    /// status, so a body that is not JSON throws here.
    /// </summary>
    private async Task<JsonElement> Post(string path, params (string Key, string Value)[] form)
    {
        var reply = await _http.PostAsync(_web.BaseUrl + path, new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
    }

    /// <summary>
    /// Fails on a JSON number, so each use also checks that the service sends the value as text.
    /// </summary>
    private static string S(JsonElement e, string name) => e.GetProperty(name).GetString()!;

    [Fact]
    public async Task A_registered_device_is_found_again_and_a_social_user_reaches_only_its_bound_account()
    {
        // An unregistered device gets an empty id, not an error. The same lookup after
        // registration must return the id just issued.
        Assert.Equal("", S(await Post(AccountService.GetVornIdPath, ("device", "d1")), "vornId"));
        var id = S(await Post(AccountService.RegisterPath, ("device", "d1")), "vornId");
        Assert.Equal(id, S(await Post(AccountService.GetVornIdPath, ("device", "d1")), "vornId"));
        Assert.NotEqual(id, S(await Post(AccountService.RegisterPath, ("device", "d2")), "vornId"));

        var bound = _web.Accounts.AddAccount(social: ("FB", "u7"));
        var third = await Post(AccountService.ThirdLoginPath, ("spUserType", "FB"), ("spUserId", "u7"));
        Assert.Equal(("1", bound), (S(third, "stats"), S(third, "vornId")));
        // The type matches but user u8 was never bound, so the login must be refused rather than
        // create an account.
        var unknown = await Post(AccountService.ThirdLoginPath, ("spUserType", "FB"), ("spUserId", "u8"));
        Assert.Equal(("0", "1003"), (S(unknown, "stats"), S(unknown, "errorCode")));
    }

    [Fact]
    public async Task The_check_adopts_an_unknown_id_reports_logout_until_a_login_and_names_the_last_server_after_a_game_login()
    {
        // The check itself makes the id known, so it has to run before IsKnown is asked.
        var check = await Post(AccountService.CheckPath, ("vornId", "kept-by-client"));
        Assert.True(_web.Accounts.IsKnown("kept-by-client"));
        Assert.Equal(("0", "0", "0"), (S(check, "errorCode"), S(check, "isLogout"), S(check, "isLock")));
        Assert.Equal(JsonValueKind.Object, check.GetProperty("lastServerKey").ValueKind);
        // Before a game login lastServerKey is still an object, only without its serverKey.
        Assert.False(check.GetProperty("lastServerKey").TryGetProperty("serverKey", out _));

        _web.Accounts.SetLogout("kept-by-client");
        Assert.Equal("1", S(await Post(AccountService.CheckPath, ("vornId", "kept-by-client")), "isLogout"));
        // The login clears the logout mark set above; the check in between only reports it.
        await Post(AccountService.LoginPath, ("vornId", "kept-by-client"));
        Assert.Equal("0", S(await Post(AccountService.CheckPath, ("vornId", "kept-by-client")), "isLogout"));

        _web.Accounts.NoteGameLogin("kept-by-client");
        var last = (await Post(AccountService.CheckPath, ("vornId", "kept-by-client"))).GetProperty("lastServerKey");
        Assert.Equal(("1", "127.0.0.1", "8092"), (S(last, "serverKey"), S(last, "ip"), S(last, "port")));
    }

    [Fact]
    public async Task In_the_peer_process_an_adopted_account_has_played_on_its_game_server()
    {
        // With this flag an id first seen by a check counts as having played, so the server
        // address comes back with no call to NoteGameLogin.
        _web.Accounts.AdoptedHavePlayed = true;
        var last = (await Post(AccountService.CheckPath, ("vornId", "from-an-earlier-run"))).GetProperty("lastServerKey");
        Assert.Equal(("127.0.0.1", "8092"), (S(last, "ip"), S(last, "port")));
        // Registration is not adoption: a freshly registered account still has no last server,
        // even with the flag on.
        var registered = S(await Post(AccountService.RegisterPath, ("device", "d9")), "vornId");
        Assert.False((await Post(AccountService.CheckPath, ("vornId", registered))).GetProperty("lastServerKey").TryGetProperty("ip", out _));
    }
}
