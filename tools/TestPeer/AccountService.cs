using System.Globalization;
using System.Text.Json.Nodes;

namespace Vorn.TestPeer;

/// <summary>
/// The account service of the web half, kept in memory: devices to accounts, social users to accounts, and
/// per account what the check reports (logged out, locked, the game server it last played on). An account id
/// the peer does not know is adopted, since the peer starts empty with each run while the client keeps its
/// id. Tests set a logout or a lock per account and make a route refuse with a status of "0".
/// </summary>
public sealed class AccountService
{
    public const string GetVornIdPath = "/account/vornid";
    public const string RegisterPath = "/account/register";
    public const string LoginPath = "/account/login";
    public const string ThirdLoginPath = "/account/thirdlogin";
    public const string CheckPath = "/account/check";
    public const string AttributionPath = "/attribution";
    public const string BoundListPath = "/account/boundlist";
    public const string BoundPath = "/account/bound";
    public const string SocialLoginPath = "/social/login";
    public const string SocialMePath = "/social/me";

    public static readonly string[] Paths = { GetVornIdPath, RegisterPath, LoginPath, ThirdLoginPath, CheckPath, BoundListPath, BoundPath };

    /// <summary>Social users whose profile has no email.</summary>
    public HashSet<string> WithoutEmail { get; } = new(StringComparer.Ordinal);

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _devices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Account> _accounts = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Type, string User), string> _social = new();
    private readonly Dictionary<string, string> _refusals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _tokens = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, string>[]> _attributionEvents = new();
    private int _next = 7310000;

    /// <summary>The install attribution that "/attribution" answers.</summary>
    public string Attribution { get; set; } = "{\"network\":\"organic\",\"campaign\":\"none\"}";

    /// <summary>
    /// Whether an adopted account counts as having played on the peer's game server, so that its check names
    /// it: the peer process sets it, since an id it does not know comes from one of its earlier runs.
    /// </summary>
    public bool AdoptedHavePlayed { get; set; }

    /// <summary>The game server the check names once an account has logged in there.</summary>
    public Func<JsonObject>? LastServer { get; set; }

    /// <summary>The attribution posts received, each its form fields in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>[]> AttributionEvents
    {
        get
        {
            lock (_gate)
            {
                return _attributionEvents.ToArray();
            }
        }
    }

    /// <summary>Makes an account with a device (and optionally a social user) bound to it; returns its id.</summary>
    public string AddAccount(string? device = null, (string Type, string User)? social = null)
    {
        lock (_gate)
        {
            var id = NewId();
            if (device != null)
            {
                _devices[device] = id;
            }
            if (social is { } s)
            {
                _social[s] = id;
            }
            return id;
        }
    }

    /// <summary>The next check of the account reports it logged out, until it logs in again.</summary>
    public void SetLogout(string vornId) => Change(vornId, a => a.Logout = true);

    /// <summary>The check reports the account locked for that many days ("-1": for good); null unlocks it.</summary>
    public void SetLock(string vornId, string? days) => Change(vornId, a => a.LockDays = days);

    /// <summary>A route answers a status of "0" with the error code (the check: that error code).</summary>
    public void Refuse(string path, string errorCode)
    {
        lock (_gate)
        {
            _refusals[path] = errorCode;
        }
    }

    public void ClearRefusal(string path)
    {
        lock (_gate)
        {
            _refusals.Remove(path);
        }
    }

    /// <summary>The account has logged in at the game server: its check names that server from now on.</summary>
    public void NoteGameLogin(string vornId) => Change(vornId, a => a.PlayedOnServer = true);

    public bool IsKnown(string vornId)
    {
        lock (_gate)
        {
            return _accounts.ContainsKey(vornId);
        }
    }

    /// <summary>The reply of an account route, or null when the path is not one of them.</summary>
    public JsonObject? Answer(string path, WebRequestRecord request)
    {
        lock (_gate)
        {
            string Field(string name) => request.Field(name) ?? "";
            if (path != AttributionPath && _refusals.TryGetValue(path, out var code))
            {
                return path == CheckPath
                    ? CheckReply(Adopt(Field("vornId")), code)
                    : new JsonObject { ["stats"] = "0", ["errorCode"] = code, ["vornId"] = "" };
            }
            switch (path)
            {
                case GetVornIdPath:
                    return new JsonObject { ["stats"] = "1", ["vornId"] = _devices.GetValueOrDefault(Field("device"), "") };
                case RegisterPath:
                {
                    var id = NewId();
                    _devices[Field("device")] = id;
                    return LoginReply(id);
                }
                case LoginPath:
                {
                    var account = Adopt(Field("vornId"));
                    account.Logout = false;
                    return LoginReply(Field("vornId"));
                }
                case ThirdLoginPath:
                    return _social.TryGetValue((Field("spUserType"), Field("spUserId")), out var bound)
                        ? LoginReply(bound)
                        : new JsonObject { ["stats"] = "0", ["errorCode"] = "1003", ["vornId"] = "" };
                case CheckPath:
                    return CheckReply(Adopt(Field("vornId")), "0");
                case BoundListPath:
                {
                    var vornId = Field("vornId");
                    var types = _social.Where(p => p.Value == vornId).Select(p => p.Key.Type).Distinct().Order(StringComparer.Ordinal);
                    return new JsonObject { ["errorCode"] = "0", ["stats"] = "1", ["spTypeList"] = new JsonArray(types.Select(t => (JsonNode)t!).ToArray()) };
                }
                case BoundPath:
                    _social[(Field("spUserType"), Field("spUserId"))] = Field("vornId");
                    return new JsonObject { ["stats"] = "1", ["errorCode"] = "0" };
                case SocialLoginPath:
                {
                    var name = Field("name");
                    return name.Length == 0 ? null : new JsonObject { ["token"] = TokenOf(name), ["userId"] = SocialUserId(name) };
                }
                case SocialMePath:
                {
                    var name = _tokens.GetValueOrDefault(Field("access_token"));
                    if (name == null)
                    {
                        return null;
                    }
                    var me = new JsonObject { ["id"] = SocialUserId(name), ["name"] = name, ["picture"] = new JsonObject { ["url"] = "/avatar/" + name } };
                    if (!WithoutEmail.Contains(name))
                    {
                        me["email"] = name + "@example.test";
                    }
                    return me;
                }
                case AttributionPath:
                    _attributionEvents.Add(request.Form.ToArray());
                    return null;
                default:
                    return null;
            }
        }
    }

    /// <summary>The social user id the sign-in service gives a name (stable across runs).</summary>
    public static string SocialUserId(string name) =>
        "u" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name)))[..12].ToLowerInvariant();

    private string TokenOf(string name)
    {
        var token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        _tokens[token] = name;
        return token;
    }

    private static JsonObject LoginReply(string id) => new() { ["stats"] = "1", ["errorCode"] = "0", ["vornId"] = id };

    private JsonObject CheckReply(Account account, string errorCode) => new()
    {
        ["errorCode"] = errorCode,
        ["isLogout"] = account.Logout ? "1" : "0",
        ["isLock"] = account.LockDays != null ? "1" : "0",
        ["lockDays"] = account.LockDays ?? "0",
        ["lastServerKey"] = account.PlayedOnServer && LastServer != null ? LastServer() : new JsonObject(),
    };

    private void Change(string vornId, Action<Account> change)
    {
        lock (_gate)
        {
            change(Adopt(vornId));
        }
    }

    private Account Adopt(string vornId)
    {
        if (!_accounts.TryGetValue(vornId, out var account))
        {
            account = new Account { PlayedOnServer = AdoptedHavePlayed };
            _accounts[vornId] = account;
        }
        return account;
    }

    private string NewId()
    {
        var id = (++_next).ToString(CultureInfo.InvariantCulture);
        _accounts[id] = new Account();
        return id;
    }

    private sealed class Account
    {
        public bool Logout { get; set; }
        public string? LockDays { get; set; }
        public bool PlayedOnServer { get; set; }
    }
}
