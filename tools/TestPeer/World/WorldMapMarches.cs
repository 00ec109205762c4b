namespace Vorn.TestPeer;

/// <summary>
/// The marches of the peer's world map: it answers the client's march line request (8009) with every march
/// under way whose end lies within the asked range (hex distance) of the centre, its remaining length and time
/// from the peer's clock, and once the player is on the map it plays the <see cref="WorldMarchCycle"/> round
/// and round. Tests add marches and push the frames below themselves. The details request (8018) is only
/// recorded, as every received frame is.
/// </summary>
public sealed class WorldMapMarches
{
    public const int MarchLines = 8009;
    public const int NewLine = 8003;
    public const int DeleteLine = 8004;
    public const int RefreshLines = 8005;
    public const int MarchSpeed = 8010;
    public const int BattleStart = 2002;
    public const int BattleEnd = 2003;
    public const int CityDestroy = 4006;
    public const int BuildingCompleted = 12045;
    public const int BuildingBroken = 12046;

    private readonly object _gate = new();
    private readonly List<WorldMarch> _marches;
    private readonly TimeProvider _time;
    private readonly long _made;

    public WorldMapMarches(IEnumerable<WorldMarch> marches, WorldMarchCycle? cycle, TimeProvider time)
    {
        _marches = marches.ToList();
        Cycle = cycle;
        _time = time;
        _made = time.GetTimestamp();
    }

    /// <summary>The cycle played once the player is on the map; none plays nothing (tests push themselves).</summary>
    public WorldMarchCycle? Cycle { get; set; }

    /// <summary>Milliseconds since the map was made, the clock of the marches' starts.</summary>
    public long NowMs => (long)_time.GetElapsedTime(_made).TotalMilliseconds;

    public void Add(WorldMarch march)
    {
        lock (_gate)
        {
            _marches.RemoveAll(m => m.Id == march.Id);
            _marches.Add(march);
        }
    }

    public void Remove(long id)
    {
        lock (_gate)
        {
            _marches.RemoveAll(m => m.Id == id);
        }
    }

    public WorldMarch? Find(long id)
    {
        lock (_gate)
        {
            return _marches.FirstOrDefault(m => m.Id == id);
        }
    }

    /// <summary>The hex distance between two cells (odd rows shifted east).</summary>
    public static int Distance(int a, int b)
    {
        static (int X, int Z) Cube(int id)
        {
            var row = id / MapGrid.Width;
            var col = id % MapGrid.Width;
            return (col - (row - (row & 1)) / 2, row);
        }
        var (ax, az) = Cube(a);
        var (bx, bz) = Cube(b);
        int dx = ax - bx, dz = az - bz, dy = -dx - dz;
        return Math.Max(Math.Abs(dx), Math.Max(Math.Abs(dy), Math.Abs(dz)));
    }

    /// <summary>The reply to a march line request: the marches under way ending within the range of the centre.</summary>
    public FrameBuilder Reply(int centre, int range, int sessionId = 1)
    {
        var now = NowMs;
        List<(WorldMarch March, long Remain)> shown;
        lock (_gate)
        {
            shown = _marches.Select(m => (m, m.RemainMs(now))).Where(x => x.Item2 != null && MapGrid.OnGrid(x.m.End) && Distance(x.m.End, centre) <= range)
                .Select(x => (x.m, x.Item2!.Value)).ToList();
        }
        var f = new FrameBuilder(MarchLines, sessionId).Status(0).Int(shown.Count);
        foreach (var (march, remain) in shown)
        {
            march.Write(f, now, remain);
        }
        return f;
    }

    public void OnMarchLines(PeerRequest request)
    {
        int centre, range;
        try
        {
            var read = request.Frame.Read();
            centre = read.Int();
            range = read.Int();
        }
        catch (InvalidDataException)
        {
            return;
        }
        _ = request.Send(Reply(centre, range, request.Frame.SessionId));
    }

    public static FrameBuilder NewPush(WorldMarch m) => new FrameBuilder(NewLine).Status(0).Long(m.Id).Int(m.Begin).Int(m.End);

    public static FrameBuilder DeletePush(long id) => new FrameBuilder(DeleteLine).Status(0).Long(id);

    public static FrameBuilder RefreshPush(params long[] ids)
    {
        var f = new FrameBuilder(RefreshLines).Status(0).Int(ids.Length);
        foreach (var id in ids)
        {
            f.Long(id);
        }
        return f;
    }

    /// <summary>A speed change: the march's end moves so that its remaining time is so many times what it was.</summary>
    public FrameBuilder SpeedChange(long id, double timeFactor)
    {
        var now = NowMs;
        lock (_gate)
        {
            var m = _marches.FirstOrDefault(x => x.Id == id);
            if (m?.RemainMs(now) is not { } remain)
            {
                return new FrameBuilder(MarchSpeed, 1).Status(1);
            }
            var length = m.RemainLength(now, remain);
            var left = (long)(remain * timeFactor);
            // The march keeps its place: what is left of its length now takes the new time.
            m.Leg = (now, length, left);
            m.Speed /= timeFactor;
            return new FrameBuilder(MarchSpeed, 1).Status(0).Long(id).Double(length).Long((long)(m.Speed * 1000)).Long(left).Double(m.Speed);
        }
    }

    public static FrameBuilder BattleStartPush(int mapId, byte type = 0, long lineId = 0)
    {
        var f = new FrameBuilder(BattleStart).Status(0).Int(mapId).Byte(type);
        return type == 1 ? f.Long(lineId) : f;
    }

    public static FrameBuilder BattleEndPush(int mapId, byte result, byte type = 0, long lineId = 0)
    {
        var f = new FrameBuilder(BattleEnd).Status(0).Int(mapId).Byte(result).Byte(type);
        return type == 1 ? f.Long(lineId) : f;
    }

    public static FrameBuilder CityDestroyPush(long cityId, int mapId) => new FrameBuilder(CityDestroy).Status(0).Long(cityId).Int(mapId);

    public static FrameBuilder BuildingPush(int id, int buildId, int mapId) => new FrameBuilder(id).Status(0).Int(buildId).Int(mapId);

    /// <summary>The cycle's steps, each (seconds into the round, what it does in round k); the round lasts the cycle's period.</summary>
    private List<(double At, Func<int, FrameBuilder[]> Step)> Steps(WorldMarchCycle c)
    {
        long Id(int k, int n) => 9_000_000 + k * 10 + n;
        WorldMarch March(int k, int n, int begin, int end, double duration, byte relation = 0, byte enemy = 0, string? art = null) => new()
        {
            Id = Id(k, n), TeamId = 800 + n, Begin = begin, End = end, Relation = relation, Enemy = enemy, Art = art ?? c.OwnArt,
            TotalLength = Distance(begin, end) * 100, Speed = PawnSpeed, Start = NowMs / 1000.0, Duration = duration,
        };
        FrameBuilder[] Set(WorldMarch m)
        {
            Add(m);
            return [NewPush(m)];
        }
        FrameBuilder[] Gone(params long[] ids)
        {
            foreach (var id in ids)
            {
                Remove(id);
            }
            return ids.Select(DeletePush).ToArray();
        }
        return
        [
            (0, k => Set(March(k, 1, c.City, c.Monster, 20))),
            (3, k => Set(March(k, 2, c.EnemyCity, c.City, 30, relation: 4, enemy: 1, art: c.EnemyArt))),
            (6, k =>
            {
                var target = Find(Id(k, 2));
                var m = March(k, 3, c.AllyCity, c.City, 8, relation: 1);
                m.TeamType = 1;
                m.VolleyId = Id(k, 2);
                m.VolleyMet = 1;
                m.VolleyLength = (target?.TotalLength ?? 0) * 0.5;
                return Set(m);
            }),
            (14, k => Gone(Id(k, 3), Id(k, 2))),
            (20, k => [.. Gone(Id(k, 1)), BattleStartPush(c.Monster)]),
            (25, k => [BattleEndPush(c.Monster, 0)]),
            (26, k =>
            {
                var m = March(k, 4, c.Monster, c.City, 20);
                m.IsReturn = 1;
                return Set(m);
            }),
            (30, k => [RefreshPush(Id(k, 9), Id(k, 4))]),
            (33, k => [SpeedChange(Id(k, 4), 0.5)]),
            (36, k => [CityDestroyPush(210000004, c.DestroyedCity)]),
            (40, k => [.. Gone(Id(k, 4)), BuildingPush(BuildingCompleted, 1001, c.AllianceCity)]),
            (42, k => [BuildingPush(BuildingCompleted, 1002, c.AllianceFlag)]),
            (44, k => [BuildingPush(BuildingBroken, 1003, c.BrokenBuilding)]),
        ];
    }

    /// <summary>The march speed whose line texture scrolls at its template's own rate.</summary>
    public const double PawnSpeed = 0.0336;

    /// <summary>Plays the cycle to the connection until it closes or the token is cancelled.</summary>
    public void StartCycle(PeerConnection connection, CancellationToken token, Action<string>? log)
    {
        if (Cycle is not { } c)
        {
            return;
        }
        var period = TimeSpan.FromSeconds(Math.Max(1, c.PeriodSeconds));
        var began = NowMs + (long)(c.FirstAfterSeconds * 1000);
        log?.Invoke($"world map: march cycle every {period.TotalSeconds} s");
        foreach (var (at, step) in Steps(c))
        {
            var run = step;
            var offset = at;
            ITimer? timer = null;
            timer = _time.CreateTimer(_ =>
            {
                if (token.IsCancellationRequested || !connection.IsOpen)
                {
                    timer?.Dispose();
                    return;
                }
                var round = (int)Math.Max(0, (NowMs - began - offset * 1000 + 500) / period.TotalMilliseconds);
                foreach (var frame in run(round))
                {
                    _ = connection.SendAsync(frame);
                }
            }, null, TimeSpan.FromSeconds(c.FirstAfterSeconds + at), period);
            token.Register(() => timer.Dispose());
        }
    }
}
