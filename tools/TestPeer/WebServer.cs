/*
 * Runs a loopback HTTP server that records requests, spoils them when a fault is set, and
 * otherwise answers from its own settings or from the account, pay, avatar and picture objects it
 * owns. Start builds the host and sets Port, on which BaseUrl and the addresses in the served
 * configuration depend, so it comes before reading those. HandleAsync then takes a request through
 * fixed stages: read, record, fault, services, pictures, route switch. _gate guards the faults,
 * the configuration changes and the version-check values, while the other settable properties are
 * read without it. DisposeAsync stops the host and cancels tests still waiting for a request.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vorn.TestPeer;

/// <summary>
/// The web services of the test peer on 127.0.0.1: the remote configuration on every build type's path (naming
/// this peer's own addresses), the version check, the server list (naming the game server), the exception
/// collection, the diagnostics collection ("/ping"), the account service, the attribution events, the store and pay services, the picture host and the avatar service. Every request is recorded; tests change what a route answers, or spoil it with a <see cref="WebFault"/>.
/// </summary>
public sealed class WebServer : IAsyncDisposable, IDisposable
{
    /// <summary>
    /// Start does not fall back to this port: its own default is 0, a free one, so a caller who
    /// wants 8600 passes it.
    /// </summary>
    public const int DefaultPort = 8600;

    public const string DevConfigPath = "/platform/devConfig.json";
    public const string SystemIdConfigPath = "/platform/systemIdConfig.json";
    public const string LiveConfigPath = "/kt_commercial/kt_game/config/liveConfig.json";
    public const string VersionCheckPath = "/version/check";
    public const string ServerListPath = "/serverlist";
    public const string ExceptionPath = "/exception";
    public const string StorePath = "/store";
    public const string PingPath = "/ping";

    /// <summary>The update server's two trees: the primary address and the fallback.</summary>
    public const string UpdateTree = "/platform/";
    /// <summary>
    /// The closing slash of both trees matters: "/platform" alone would also be a prefix of
    /// "/platform2/x", and UpdateFile would cut the rest to "2/x".
    /// </summary>
    public const string UpdateTree2 = "/platform2/";

    /// <summary>
    /// HandleAsync matches the three constants itself, so a path added only to this array is not
    /// served.
    /// </summary>
    public static readonly string[] ConfigPaths = { DevConfigPath, SystemIdConfigPath, LiveConfigPath };

    private readonly object _gate = new();
    /// <summary>
    /// Keyed by exact request path, or by UpdateTree or UpdateTree2 for a fault on a whole tree;
    /// TakeFault counts entries down and removes them.
    /// </summary>
    private readonly Dictionary<string, WebFault> _faults = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value is a change too: it means the key is left out of the configuration, not that
    /// its default comes back.
    /// </summary>
    private readonly Dictionary<string, string?> _configChanges = new(StringComparer.Ordinal);
    private readonly ReceivedRecords<WebRequestRecord> _received = new();
    /// <summary>
    /// Set only between a successful Start and DisposeAsync, which is how Start knows that the
    /// services are running.
    /// </summary>
    private WebApplication? _app;
    private string? _needUpdate = "0";
    private string? _storeUrl;

    /// <summary>Receives the peer's log lines; null is silent.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The account service and the attribution events behind the "/account/..." and "/attribution" routes.</summary>
    public AccountService Accounts { get; } = new();

    /// <summary>The store ("/appstore/") and the pay service ("/pay/").</summary>
    public PayService Pay { get; } = new();

    /// <summary>The picture files under "/image/" and "/avatar/".</summary>
    public PictureHost Pictures { get; } = new();

    /// <summary>The avatar upload and delete behind "/avatar/upload" and "/avatar/delete".</summary>
    public AvatarService Avatars { get; }

    public WebServer()
    {
        // Built here because a property initializer cannot refer to another instance property; it
        // shares the one PictureHost that HandleAsync serves pictures from.
        Avatars = new AvatarService(Pictures);
    }

    /// <summary>
    /// Stays 0 until Start has bound a port, so addresses taken from BaseUrl before that end in
    /// ":0".
    /// </summary>
    public int Port { get; private set; }

    /// <summary>This peer's address, for example "http://127.0.0.1:8600".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The game server the server list names.</summary>
    public string GameServerIp { get; set; } = "127.0.0.1";

    /// <summary>
    /// Read afresh for each reply, so a change shows in the next server list, where the number is
    /// sent as text.
    /// </summary>
    public int GameServerPort { get; set; } = PeerSettings.DefaultGamePort;

    public string GameServerName { get; set; } = "Dustreach";

    /// <summary>The servers the list names after its own game server (from the settings file); tests may replace the whole list.</summary>
    public List<ServerListEntry> MoreServers { get; set; } = new();

    /// <summary>When set, the server list answers exactly these entries.</summary>
    public List<ServerListEntry>? ServerList { get; set; }

    /// <summary>
    /// The folder both update trees serve (as ContentPack writes it: "windows/files.txt", "windows/VERSION/PATH");
    /// null serves none.
    /// </summary>
    public string? UpdateRoot { get; set; }

    /// <summary>The version check's "needUpdate"; null leaves the key out.</summary>
    public string? NeedUpdate
    {
        get { lock (_gate) { return _needUpdate; } }
        set { lock (_gate) { _needUpdate = value; } }
    }

    /// <summary>The version check's "updateUrl" (the store page); by default this peer's "/store".</summary>
    public string StoreUrl
    {
        get { lock (_gate) { return _storeUrl ?? BaseUrl + StorePath; } }
        set { lock (_gate) { _storeUrl = value; } }
    }

    /// <summary>Starts listening on 127.0.0.1; port 0 takes a free one (see <see cref="Port"/>).</summary>
    public WebServer Start(int port = 0)
    {
        // A second host would replace the first in _app and leave it with nobody to stop it; after
        // DisposeAsync the field is null and Start may be called again.
        if (_app != null)
        {
            throw new InvalidOperationException("the web services are already running");
        }
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // Loopback only, so other machines cannot reach the peer; with port 0 the system picks the
        // number.
        builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        // A terminal handler without routing: HandleAsync gets every path and method and must
        // produce the 404 itself.
        app.Run(HandleAsync);
        // An account's last server is the one the server list names.
        Accounts.LastServer ??= () => new System.Text.Json.Nodes.JsonObject
        {
            ["serverKey"] = "1", ["serverName"] = GameServerName, ["ip"] = GameServerIp,
            ["port"] = GameServerPort.ToString(CultureInfo.InvariantCulture),
        };
        // Blocks until the socket is bound, since the address read next holds the real port only
        // after that.
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        // Assigned last, so a start that throws, for example on a port in use, leaves the field
        // null and can be tried again.
        _app = app;
        return this;
    }

    /// <summary>The remote configuration as served now: this peer's addresses with the tests' changes.</summary>
    public Dictionary<string, string> Config
    {
        // Builds a new dictionary at each read, so changing the returned one does not alter what
        // is served; SetConfig does that.
        get
        {
            var b = BaseUrl;
            var config = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["UpdateUrl"] = b + UpdateTree,
                ["UpdateUrl2"] = b + UpdateTree2,
                ["ServerListUrl"] = b + ServerListPath,
                ["AccountRegistertURL"] = b + "/account/register",
                ["AccountLoginURL"] = b + "/account/login",
                ["AccountThridLoginURL"] = b + "/account/thirdlogin",
                ["VersionCheckURL"] = b + VersionCheckPath,
                ["AccountCheckURL"] = b + "/account/check",
                ["GetBoundChannelURL"] = b + "/account/boundlist",
                ["BoundChannelURL"] = b + "/account/bound",
                ["OrderRegister"] = b + "/pay/register",
                ["OrderCallBackAndroid"] = b + "/pay/android",
                ["OrderCallBackIOS"] = b + "/pay/ios",
                ["WebImageUrl"] = b + "/image/",
                ["WebImageUrl2"] = b + "/image2/",
                ["LanguageUrl"] = b + "/language/",
                ["LanguageUrl2"] = b + "/language2/",
                ["AccountGetVornIdURL"] = b + "/account/vornid",
                ["ExceptionCollectURL"] = b + ExceptionPath,
                ["PingCollectURL"] = b + PingPath,
                ["WebAvatarImageUrl"] = b + "/avatar/",
                ["WebAvatarImageUrl2"] = b + "/avatar2/",
                ["AvatarImageUploadUrl"] = b + "/avatar/upload",
                ["AvatarImageDeleteUrl"] = b + "/avatar/delete",
            };
            lock (_gate)
            {
                // Applied after the defaults so that a test's value wins; a key the table lacks is
                // added, and removing an absent key does nothing.
                foreach (var (key, value) in _configChanges)
                {
                    if (value == null)
                    {
                        config.Remove(key);
                    }
                    else
                    {
                        config[key] = value;
                    }
                }
            }
            return config;
        }
    }

    /// <summary>Serves another value for a configuration key; null leaves the key out.</summary>
    public WebServer SetConfig(string key, string? value)
    {
        lock (_gate)
        {
            // Stays for the life of this object; to get a default back, a test sets that value
            // again.
            _configChanges[key] = value;
        }
        return this;
    }

    /// <summary>Spoils the requests of one path (replacing an earlier fault of that path).</summary>
    public WebServer Fault(string path, WebFault fault)
    {
        lock (_gate)
        {
            // Passing UpdateTree or UpdateTree2 as the path covers the files of that tree which
            // have no fault of their own. Paths compare case-sensitively.
            _faults[path] = fault;
        }
        return this;
    }

    public WebServer ClearFault(string path)
    {
        lock (_gate)
        {
            // A path without a fault is no error, and a request that has already taken the fault
            // is still spoiled by it.
            _faults.Remove(path);
        }
        return this;
    }

    public IReadOnlyList<WebRequestRecord> Received => _received.Snapshot();

    /// <summary>
    /// Compares the path alone, case-sensitively; the query string is not part of it.
    /// </summary>
    public IReadOnlyList<WebRequestRecord> ReceivedOn(string path) => Received.Where(r => r.Path == path).ToArray();

    /// <summary>The first received request (already here or still to come) that matches.</summary>
    public Task<WebRequestRecord> WaitForRequestAsync(Func<WebRequestRecord, bool> match, TimeSpan timeout) =>
        _received.WaitForAsync(match, timeout);

    /// <summary>
    /// Completes at once if such a request came earlier, so to wait for a second one, clearly tell
    /// it apart with the matching overload. It fails with TimeoutException when the time is up and
    /// is cancelled when the server is disposed.
    /// </summary>
    public Task<WebRequestRecord> WaitForRequestAsync(string path, TimeSpan timeout) => WaitForRequestAsync(r => r.Path == path, timeout);

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        byte[] raw;
        using (var buffer = new MemoryStream())
        {
            // The whole body is read before anything is recorded or answered, because the record
            // needs the text and the avatar upload needs the bytes.
            await request.Body.CopyToAsync(buffer, context.RequestAborted);
            raw = buffer.ToArray();
        }
        // The raw bytes are kept beside this text, as decoding binary content as UTF-8 would not
        // be reversible.
        var body = Encoding.UTF8.GetString(raw);
        // Only the start is compared, because the header may go on, as in "; charset=utf-8".
        var isForm = request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) == true;
        var record = new WebRequestRecord(request.Method, request.Path.Value ?? "/", request.Host.Value ?? "",
            isForm ? ParseForm(body) : Array.Empty<KeyValuePair<string, string>>(), body);
        // Recorded before the fault and the answer, so spoiled requests count as received. A
        // waiting test may therefore resume before the service has done its work or the client has
        // its reply.
        _received.Add(record);

        var range = request.Headers.Range.ToString();
        Log?.Invoke(range.Length > 0 ? $"web: {record.Method} {record.Path} {range}" : $"web: {record.Method} {record.Path}");

        // Taken once per request, and this uses up one of its Times even if the route then ignores
        // the fault.
        var fault = TakeFault(record.Path);
        // The first of Reset, StatusCode, Body and Malformed that is set ends the request, after
        // any Delay. A fault with none of them, such as a bare Delay or CutBody, falls through to
        // the normal answer.
        if (fault != null)
        {
            // An infinite delay is minus one millisecond, not zero, so it enters here and ends
            // only when the request is aborted.
            if (fault.Delay != TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(fault.Delay, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return; // the client gave up
                }
            }
            if (fault.Reset)
            {
                context.Abort();
                return;
            }
            if (fault.StatusCode is { } code)
            {
                context.Response.StatusCode = code;
                await WriteText(context, $"fault {code}", "text/plain");
                return;
            }
            if (fault.Body is { } given)
            {
                await WriteText(context, given, "application/json");
                return;
            }
            if (fault.Malformed)
            {
                await WriteText(context, "{\"UpdateUrl\": \"http://127.0.0.1/platform/\", <not json", "application/json");
                return;
            }
        }

        // The store, pay and avatar services do their work first; a held answer comes only after it.
        var creditsBefore = Pay.Credits.Count;
        // The last arm offers every other request to the pay service, whatever its method; null
        // means that it has no answer and the stages below go on.
        string? serviceReply = record.Path switch
        {
            AvatarService.UploadPath when request.Method == "POST" => await Avatars.Upload(request.ContentType, raw),
            AvatarService.DeletePath when request.Method == "POST" => Avatars.Delete(record),
            var path => Pay.Answer(path, record),
        };
        // A higher count means that a credit was added while this request was served; the log
        // names the newest one.
        if (Pay.Credits is { } credits && credits.Count > creditsBefore)
        {
            Log?.Invoke($"pay: credited order {credits[^1].OrderId} ({credits[^1].ProductId})");
        }
        if (serviceReply != null)
        {
            // Only replies from this stage can be held; the routes further down do not look at
            // HoldAnswer. The work is done by now, so a client that gives up and asks again meets
            // the changed state.
            if (fault?.HoldAnswer is { } hold && hold != TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(hold, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            await WriteText(context, serviceReply, "application/json");
            return;
        }
        // A path without a picture is not an error yet: it goes on to the routes below.
        if (request.Method == "GET" && Pictures.Get(record.Path) is { } picture)
        {
            await WriteBytes(context, picture, record.Path.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "application/octet-stream");
            return;
        }

        // Order matters: "/platform/devConfig.json" also lies inside the first update tree, so the
        // configuration paths stand before the tree's case. A known path with the wrong method
        // matches no case of its own and usually ends as 404.
        switch (record.Path)
        {
            case DevConfigPath or SystemIdConfigPath or LiveConfigPath when request.Method == "GET":
                await WriteJson(context, Config);
                return;
            case VersionCheckPath when request.Method == "POST":
                await WriteJson(context, VersionReply());
                return;
            case ServerListPath when request.Method == "POST":
                await WriteServerList(context);
                return;
            case ExceptionPath when request.Method == "POST":
                await WriteJson(context, new Dictionary<string, string> { ["errorCode"] = "0" });
                return;
            case PingPath when request.Method == "POST":
                await WriteJson(context, new Dictionary<string, string> { ["stats"] = "1" });
                return;
            case AccountService.AttributionPath when request.Method == "POST":
                // The result is dropped; the body depends on the "kind" field, and a missing field
                // gets the plain errorCode reply.
                Accounts.Answer(record.Path, record);
                await WriteText(context, record.Field("kind") == "attribution" ? Accounts.Attribution : "{\"errorCode\":\"0\"}", "application/json");
                return;
            // The guard itself calls the account service, so any POST not matched above reaches
            // it; null lets the switch go on to the 404.
            case var path when request.Method == "POST" && Accounts.Answer(path, record) is { } reply:
                await WriteText(context, reply.ToJsonString(), "application/json");
                return;
            case StorePath when request.Method == "GET":
                await WriteText(context, "store page", "text/plain");
                return;
            case var path when request.Method == "GET" && UpdateFile(path) is { } file:
                // The fault goes along because CutBody, WrongBytes, NoRange and BytesPerSecond
                // take effect only while a file is sent.
                await UpdateFiles.Serve(context, file, fault);
                return;
            default:
                context.Response.StatusCode = 404;
                await WriteText(context, "not found", "text/plain");
                return;
        }
    }

    private Dictionary<string, string> VersionReply()
    {
        var reply = new Dictionary<string, string>(StringComparer.Ordinal) { ["errorCode"] = "0" };
        // Read once into a local, so a test setting null in between cannot put a null into the
        // reply.
        if (NeedUpdate is { } needUpdate)
        {
            reply["needUpdate"] = needUpdate;
        }
        reply["newVersion"] = "1.6.0";
        reply["updateUrl"] = StoreUrl;
        return reply;
    }

    private Task WriteServerList(HttpContext context)
    {
        var reply = new ServerListReply();
        // A given list replaces the game server and MoreServers alike, and an empty one yields an
        // empty "serverList". The entries are copied into the reply, leaving the test's list as it
        // was.
        if (ServerList is { } given)
        {
            reply.ServerList.AddRange(given);
        }
        else
        {
            reply.ServerList.Add(new ServerListEntry
            {
                ServerKey = "1", ServerName = GameServerName, Ip = GameServerIp,
                Port = GameServerPort.ToString(CultureInfo.InvariantCulture),
            });
            reply.ServerList.AddRange(MoreServers);
        }
        // Serialized with the type information of PeerWebJsonContext, so a new reply type must be
        // declared there as well.
        return WriteBytes(context, JsonSerializer.SerializeToUtf8Bytes(reply, PeerWebJsonContext.Default.ServerListReply), "application/json");
    }

    private static Task WriteJson(HttpContext context, Dictionary<string, string> value) =>
        WriteBytes(context, JsonSerializer.SerializeToUtf8Bytes(value, PeerWebJsonContext.Default.DictionaryStringString), "application/json");

    private static Task WriteText(HttpContext context, string text, string type) => WriteBytes(context, Encoding.UTF8.GetBytes(text), type);

    private static async Task WriteBytes(HttpContext context, byte[] bytes, string type)
    {
        context.Response.ContentType = type;
        // Counts encoded bytes, not characters: "é" is one character but two bytes. The headers
        // must be set before the write, which sends them.
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }

    // The file an update tree's address names, or null when it names none (or would leave the tree).
    private string? UpdateFile(string path)
    {
        var root = UpdateRoot;
        // "/platform/windows/files.txt" and "/platform2/windows/files.txt" both give
        // "windows/files.txt", so the two trees serve the same folder.
        string? rest = path.StartsWith(UpdateTree, StringComparison.Ordinal) ? path[UpdateTree.Length..]
            : path.StartsWith(UpdateTree2, StringComparison.Ordinal) ? path[UpdateTree2.Length..] : null;
        if (root == null || string.IsNullOrEmpty(rest))
        {
            return null;
        }
        // Ends in exactly one slash so that the prefix test below tells "/data/tree/" from a
        // neighbour such as "/data/tree2/".
        var fullRoot = Path.GetFullPath(root).TrimEnd('/') + "/";
        // Resolves ".." before the comparison: with the root "/data/tree/", the rest "../x"
        // becomes "/data/x" and yields null.
        var full = Path.GetFullPath(Path.Combine(fullRoot, Uri.UnescapeDataString(rest)));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    // A fault of the exact path, else one set on the whole update tree the path is in.
    private WebFault? TakeFault(string path)
    {
        // Look-up and count-down share one lock, so two requests at the same time cannot both take
        // the last use.
        lock (_gate)
        {
            // Falls back to the tree only for a file that exists there, so a fault on "/platform/"
            // normally leaves the configuration paths under it alone.
            if (!_faults.ContainsKey(path) && UpdateFile(path) != null)
            {
                path = path.StartsWith(UpdateTree, StringComparison.Ordinal) ? UpdateTree
                    : path.StartsWith(UpdateTree2, StringComparison.Ordinal) ? UpdateTree2 : path;
            }
            if (!_faults.TryGetValue(path, out var fault))
            {
                return null;
            }
            if (fault.Times is { } times)
            {
                // With Times 2 the first request stores 1 and the second removes the entry, so two
                // are spoiled. A null count is never lowered and lasts until ClearFault or a
                // replacement.
                if (times <= 1)
                {
                    _faults.Remove(path);
                }
                else
                {
                    // Stores a copy, because the caller may have set the same record on other
                    // paths, whose counts must not change.
                    _faults[path] = fault with { Times = times - 1 };
                }
            }
            return fault;
        }
    }

    /// <summary>
    /// Keeps the order and any repeated names, of which WebRequestRecord.Field returns the first.
    /// </summary>
    private static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first "=" separates: "k=a=b" gives "k" and "a=b", while "k" alone gives an
            // empty value.
            var eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : pair[(eq + 1)..];
            fields.Add(new(Unescape(name), Unescape(value)));
        }
        return fields;
    }

    /// <summary>
    /// The plus signs go first, so an escaped one survives: "a+b%2Bc" becomes "a b+c".
    /// </summary>
    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    public async ValueTask DisposeAsync()
    {
        var app = _app;
        // Cleared before the first await, so a later call skips the stop and only cancels waiters
        // again.
        _app = null;
        if (app != null)
        {
            // Limits the graceful stop, which a request held by an endless delay would otherwise
            // keep waiting.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(stop.Token);
            await app.DisposeAsync();
        }
        // Comes after the stop, so requests that still arrive meanwhile can complete their
        // waiters.
        _received.CancelWaiters();
    }

    /// <summary>
    /// Does the same stop but blocks the calling thread until it has ended.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
