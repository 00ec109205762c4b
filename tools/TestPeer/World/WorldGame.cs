namespace Vorn.TestPeer;

/// <summary>
/// The game a <see cref="PeerWorld"/> plays on a <see cref="GameServer"/>: it answers the whole login chain
/// with the world's player, pushes the login counters after the login reply, and once the player is in (the
/// first heartbeat request of a connection) pushes heartbeats, notices and refreshes on the world's schedule.
/// Each account plays a player of its own: the first account to log in the world's, every later one the world's
/// with its player and city object ids plus the account's number (1, 2, ...); the rest of the world is shared.
/// Tests may replace any of its answers afterwards with <see cref="GameServer.On"/> or <see cref="GameServer.Answer"/>.
/// </summary>
public sealed class WorldGame : IDisposable
{
    public const int Heartbeat = 501;
    public const int Refresh = 502;
    public const int ServerNotice = 503;
    public const int Login = 1001;
    public const int CreateRole = 1002;
    public const int RoleInfo = 1005;
    public const int HeadProto = 1015;
    public const int DailyLogin = 1025;
    public const int SetCustomHead = 1032;
    public const int CityInfo = 4001;
    public const int JunkDisposal = 4009;
    public const int JunkBaseInfo = 4010;
    public const int BuildingInfo = 5002;
    public const int BuildingBaseInfo = 5021;
    public const int Formation = 8041;
    public const int OfficerList = 9001;
    public const int ArmyBase = 9033;
    public const int ArmyProto = 9034;
    public const int HeroStrengthen = 9037;
    public const int AllianceHunt = 11015;
    public const int AllianceHelpCount = 12068;
    public const int AllianceAidCount = 12084;
    public const int CanRequestAid = 12085;
    public const int MailInfo = 17001;
    public const int NewMail = 17018;

    private readonly object _gate = new();
    private readonly HashSet<string> _roles = new(StringComparer.Ordinal);
    private readonly HashSet<int> _scheduled = new();
    private readonly Dictionary<string, int> _accountNumbers = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _connectionAccounts = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly TimeProvider _time;

    public WorldGame(PeerWorld world, TimeProvider? time = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        _time = time ?? TimeProvider.System;
    }

    public PeerWorld World { get; }

    /// <summary>The world map's part of the game, when the world has a map.</summary>
    public WorldMapGame? Map { get; private set; }

    /// <summary>The mini map, placement and city move answers of the world map.</summary>
    public WorldMapPlacement? Placement { get; private set; }

    /// <summary>Receives a line per login, role creation and schedule start; null is silent.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The status a head change (1032) is answered with: 0 takes it, anything else refuses it.</summary>
    public sbyte HeadChangeStatus { get; set; }

    /// <summary>Told the account id of each login that reaches the game server.</summary>
    public Action<string>? AccountLoggedIn { get; set; }

    /// <summary>The server time the heartbeats report: the peer's clock plus the world's offset, in milliseconds.</summary>
    public long ServerTimeMs => _time.GetUtcNow().ToUnixTimeMilliseconds() + World.Heartbeat.ClockOffsetMs;

    /// <summary>Registers the answers of the chain and of the officer list on the server.</summary>
    public WorldGame Install(GameServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.On(Login, OnLogin);
        server.On(CreateRole, OnCreateRole);
        server.On(RoleInfo, r => _ = r.Reply(0, f => WorldReplies.RoleInfo(f, PlayerOn(r.Connection))));
        server.Answer(HeadProto, 0, f => WorldReplies.Heads(f, World.Heads));
        server.Answer(CityInfo, 0, f => WorldReplies.CityInfo(f, World.City));
        server.Answer(BuildingBaseInfo, 0, f => WorldReplies.BuildingBase(f, World.Buildings));
        server.Answer(BuildingInfo, 0, f =>
        {
            lock (_gate)
            {
                WorldReplies.BuildingInfo(f, World.Buildings);
            }
        });
        server.Answer(MailInfo, 0, f => WorldReplies.Mail(f, World.Mail));
        server.Answer(ArmyBase, 0, f => WorldReplies.ArmyBases(f, World.ArmyBases));
        server.Answer(ArmyProto, 0, f => WorldReplies.Armies(f, World.Armies));
        server.Answer(OfficerList, 0, f => WorldReplies.Officers(f, World.Officers));
        server.On(JunkBaseInfo, r =>
        {
            lock (_gate)
            {
                var junk = World.Junk;
                _ = r.Reply(0, f => f.Int(junk.Level).Int(junk.Energy).Int(junk.MaxEnergy));
            }
        });
        server.On(JunkDisposal, OnJunkDisposal);
        server.On(Heartbeat, OnHeartbeat);
        if (World.WorldMap is { } map)
        {
            Map = new WorldMapGame(map, ServerTimeMs, _time) { Log = Log };
            Map.Install(server);
            Placement = new WorldMapPlacement(World, Map).Install(server);
        }
        server.On(SetCustomHead, request => _ = request.Reply(HeadChangeStatus));
        return this;
    }

    /// <summary>The player an account plays (its number is given at its first login); the world's before any login.</summary>
    public WorldPlayer PlayerOf(string account)
    {
        lock (_gate)
        {
            return _accountNumbers.TryGetValue(account, out var n) && n > 0 ? World.Player.Numbered(n) : World.Player;
        }
    }

    private WorldPlayer PlayerOn(PeerConnection connection)
    {
        string? account;
        lock (_gate)
        {
            _connectionAccounts.TryGetValue(connection.Id, out account);
        }
        return account == null ? World.Player : PlayerOf(account);
    }

    /// <summary>A heartbeat reply frame with the current server time.</summary>
    public FrameBuilder HeartbeatFrame(int sessionId = 0)
    {
        var f = new FrameBuilder(Heartbeat, sessionId).Status(0);
        WorldReplies.Heartbeat(f, ServerTimeMs, World.Heartbeat);
        return f;
    }

    /// <summary>The frames pushed after a login reply of status 0, in the order they go out.</summary>
    public IReadOnlyList<FrameBuilder> CounterFrames()
    {
        var c = World.Counters;
        var frames = new List<FrameBuilder>();
        if (c.DailyLogin is { } daily)
        {
            frames.Add(Push(DailyLogin).Byte(daily));
        }
        if (c.Formation is { } formation)
        {
            frames.Add(Push(Formation).Byte(formation));
        }
        if (c.HeroStrengthen is { } hero)
        {
            frames.Add(Push(HeroStrengthen).Byte(hero));
        }
        if (c.AllianceHuntCount is { } hunt)
        {
            frames.Add(Push(AllianceHunt).Int(hunt).Byte(c.AllianceHuntEnraged));
        }
        if (c.AllianceHelpCount is { } help)
        {
            frames.Add(Push(AllianceHelpCount).Int(help));
        }
        if (c.AllianceAidCount is { } aid)
        {
            frames.Add(Push(AllianceAidCount).Int(aid));
        }
        if (c.CanRequestAid)
        {
            frames.Add(Push(CanRequestAid));
        }
        if (c.NewMail is { } mail)
        {
            frames.Add(Push(NewMail).Byte(mail));
        }
        return frames;
    }

    public void Dispose()
    {
        Map?.Dispose();
        _stop.Cancel();
        _stop.Dispose();
    }

    private static FrameBuilder Push(int id) => new FrameBuilder(id, 0).Status(0);

    private bool HasRole(string account)
    {
        lock (_gate)
        {
            return !World.NewAccountsCreateRole || _roles.Contains(account);
        }
    }

    private void OnLogin(PeerRequest request)
    {
        var account = ReadAccount(request);
        lock (_gate)
        {
            _accountNumbers.TryAdd(account, _accountNumbers.Count);
            _connectionAccounts[request.Connection.Id] = account;
        }
        AccountLoggedIn?.Invoke(account);
        if (!HasRole(account))
        {
            Log?.Invoke($"world: account of {account.Length} characters has no role yet");
            _ = request.Reply(1);
            return;
        }
        _ = request.Reply(0);
        foreach (var frame in CounterFrames())
        {
            _ = request.Send(frame);
        }
    }

    // The selection's kinds and counts; energy that does not cover the cost (or a kind the plant does not take)
    // answers status 1 and changes nothing, else the energy pays and the yields come back summed by resource.
    private void OnJunkDisposal(PeerRequest request)
    {
        var body = request.Frame.Read();
        var selection = new List<(int Id, int Count)>();
        try
        {
            var n = body.Int();
            for (var i = 0; i < n; i++)
            {
                selection.Add((body.Int(), body.Int()));
            }
        }
        catch (InvalidDataException)
        {
            _ = request.Reply(1);
            return;
        }
        var yields = new SortedDictionary<int, int>();
        lock (_gate)
        {
            var junk = World.Junk;
            var cost = 0L;
            foreach (var (id, count) in selection)
            {
                var kind = junk.Kinds.FirstOrDefault(k => k.Id == id);
                if (kind == null || count <= 0)
                {
                    _ = request.Reply(1);
                    return;
                }
                cost += (long)kind.Cost * count;
                foreach (var y in kind.Yields)
                {
                    yields[y.ResourceId] = yields.GetValueOrDefault(y.ResourceId) + y.Amount * count;
                }
            }
            if (cost > junk.Energy)
            {
                _ = request.Reply(1);
                return;
            }
            junk.Energy -= (int)cost;
        }
        _ = request.Reply(0, f =>
        {
            f.Int(yields.Count);
            foreach (var (id, amount) in yields)
            {
                f.Int(id).Int(amount);
            }
        });
    }

    private void OnCreateRole(PeerRequest request)
    {
        var account = ReadAccount(request);
        lock (_gate)
        {
            _roles.Add(account);
        }
        Log?.Invoke("world: role created");
        _ = request.Reply(0);
    }

    private TimeSpan Remaining(DateTimeOffset due)
    {
        var left = due - _time.GetUtcNow();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    // The login and create-role bodies both start with the account id.
    private static string ReadAccount(PeerRequest request)
    {
        try
        {
            return request.Frame.Read().String();
        }
        catch (InvalidDataException)
        {
            return "";
        }
    }

    private void OnHeartbeat(PeerRequest request)
    {
        _ = request.Send(HeartbeatFrame(request.Frame.SessionId));
        bool first;
        lock (_gate)
        {
            first = _scheduled.Add(request.Connection.Id);
        }
        if (first)
        {
            // Logged once the timers exist, so a test that waits for the line can move its clock safely.
            StartSchedule(request.Connection);
            Log?.Invoke($"world: connection #{request.Connection.Id} is in; schedule started");
        }
    }

    private void StartSchedule(PeerConnection connection)
    {
        CancellationToken token;
        try
        {
            token = _stop.Token;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        var beat = World.Heartbeat.IntervalSeconds;
        if (beat > 0)
        {
            Repeat(connection, beat, beat, () => HeartbeatFrame(), token);
        }
        foreach (var push in World.Pushes)
        {
            var p = push;
            Repeat(connection, p.AfterSeconds, p.EverySeconds, () => p.Notice != null
                ? Push(ServerNotice).String(p.Notice)
                : p.LevelUp != 0 ? LevelUp(p.LevelUp) : Push(Refresh).Int(p.RefreshId), token);
        }
    }

    // Each push runs on a timer of the schedule's clock. The next due time is set inside the timer's own call,
    // before the push goes out, so a clock moved right after a push can never slip past a registration; and
    // due times are absolute, so a late push does not shift the later ones.
    private void Repeat(PeerConnection connection, double afterSeconds, double everySeconds, Func<FrameBuilder> frame,
        CancellationToken token)
    {
        var due = _time.GetUtcNow() + TimeSpan.FromSeconds(Math.Max(0, afterSeconds));
        ITimer? timer = null;
        timer = _time.CreateTimer(_ =>
        {
            if (token.IsCancellationRequested || !connection.IsOpen)
            {
                timer?.Dispose();
                return;
            }
            if (everySeconds > 0)
            {
                due += TimeSpan.FromSeconds(everySeconds);
                timer?.Change(Remaining(due), Timeout.InfiniteTimeSpan);
            }
            else
            {
                timer?.Dispose();
            }
            _ = SendQuietlyAsync(connection, frame());
        }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        token.Register(() => timer.Dispose());
        timer.Change(Remaining(due), Timeout.InfiniteTimeSpan);
    }

    /// <summary>Raises a slot's level by one (not past its highest) and gives the building reply to push.</summary>
    public FrameBuilder LevelUp(int slotId)
    {
        var f = Push(BuildingInfo);
        lock (_gate)
        {
            if (World.Buildings.FirstOrDefault(b => b.Id == slotId) is { } slot)
            {
                slot.Level = slot.MaxLevel > 0 ? Math.Min(slot.Level + 1, slot.MaxLevel) : slot.Level + 1;
            }
            WorldReplies.BuildingInfo(f, World.Buildings);
        }
        return f;
    }

    private static async Task SendQuietlyAsync(PeerConnection connection, FrameBuilder frame)
    {
        try
        {
            await connection.SendAsync(frame).ConfigureAwait(false);
        }
        catch (IOException)
        {
            // The connection went away between two pushes.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
