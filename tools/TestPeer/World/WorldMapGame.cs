namespace Vorn.TestPeer;

/// <summary>
/// The world map part of the peer's game: it answers each map area request (3001) with a ground record for every
/// requested id of the grid and the object record of each that holds one, split into several replies so that no
/// frame exceeds the client's limit; and once the client reports the world map scene (504 with 1) it runs the
/// map's schedule of changes and pushes. Tests can push directly, set the status, delay replies, cut bodies short
/// and spoil a kind byte.
/// </summary>
public sealed class WorldMapGame : IDisposable
{
    public const int MapInfo = 3001;
    public const int MapRefresh = 3003;
    public const int MapDelete = 3005;
    public const int MapRefreshAll = 3013;
    public const int LevelLoaded = 504;

    /// <summary>The client's limit of a received frame (after its length field): the 12 header bytes and the body.</summary>
    public const int MaxFrame = 65535;

    private readonly object _gate = new();
    private readonly HashSet<int> _scheduled = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly TimeProvider _time;

    public WorldMapGame(WorldMap map, long startServerTimeMs, TimeProvider? time = null)
    {
        Cells = new MapCells(map);
        StartMs = startServerTimeMs;
        _time = time ?? TimeProvider.System;
        Marches = new WorldMapMarches(map.Marches, map.MarchCycle, _time);
    }

    public MapCells Cells { get; }

    /// <summary>The marches: the 8009 answers, the march cycle, the pushes tests send.</summary>
    public WorldMapMarches Marches { get; }

    /// <summary>The server time the map was made at; the miracle's countdown counts from it.</summary>
    public long StartMs { get; }

    /// <summary>The status byte of every area reply.</summary>
    public sbyte Status { get; set; }

    /// <summary>The delay of each area reply, asked once per request (a seeded draw in load tests).</summary>
    public Func<TimeSpan>? Delay { get; set; }

    /// <summary>Bytes cut from the end of each area reply's body.</summary>
    public int CutBytes { get; set; }

    /// <summary>A cell whose object record goes out with this kind byte instead of its own.</summary>
    public (int MapId, byte Kind)? BadKind { get; set; }

    /// <summary>Area reply frames written so far (a split answer counts each of its frames).</summary>
    public int RepliesSent => Volatile.Read(ref _repliesSent);

    private int _repliesSent;

    /// <summary>Area requests received and not yet answered in full (waiting out their delay or being written).</summary>
    public int Answering => Volatile.Read(ref _answering);

    private int _answering;

    /// <summary>Receives a line per schedule start and step; null is silent.</summary>
    public Action<string>? Log { get; set; }

    public WorldMapGame Install(GameServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.On(MapInfo, OnMapInfo);
        server.On(LevelLoaded, OnLevelLoaded);
        server.On(WorldMapMarches.MarchLines, Marches.OnMarchLines);
        return this;
    }

    /// <summary>The reply frames of one request, in order: each whole cell (its ground and its object) in one frame.</summary>
    public IReadOnlyList<FrameBuilder> Replies(IReadOnlyList<int> ids, int sessionId = 0)
    {
        var frames = new List<FrameBuilder>();
        var grounds = new List<byte[]>();
        var objects = new List<byte[]>();
        var size = 1 + 4 + 4;
        foreach (var id in ids.Where(MapGrid.OnGrid))
        {
            var ground = GroundBytes(id);
            var o = Cells.Object(id);
            var obj = o == null ? null : ObjectBytes(o);
            var add = ground.Length + (obj?.Length ?? 0);
            if (grounds.Count > 0 && 12 + size + add > MaxFrame)
            {
                frames.Add(Frame(grounds, objects, sessionId));
                grounds.Clear();
                objects.Clear();
                size = 1 + 4 + 4;
            }
            grounds.Add(ground);
            if (obj != null)
            {
                objects.Add(obj);
            }
            size += add;
        }
        frames.Add(Frame(grounds, objects, sessionId));
        return frames;
    }

    private byte[] GroundBytes(int id)
    {
        var (cover, territory) = Cells.Ground(id);
        var canPlace = Cells.Map.Placement is not { } placement || !placement.Blocked.Contains(id);
        return Body(MapRecordWriter.Ground(new FrameBuilder(0), id, cover, canPlace, territory: territory));
    }

    private byte[] ObjectBytes(WorldMapObject o)
    {
        var bad = BadKind is { } b && b.MapId == o.MapId ? b.Kind : (byte?)null;
        return Body(MapRecordWriter.Object(new FrameBuilder(0), o, StartMs, bad));
    }

    private FrameBuilder Frame(List<byte[]> grounds, List<byte[]> objects, int sessionId)
    {
        var body = new FrameBuilder(0).Int(grounds.Count);
        grounds.ForEach(g => body.Bytes(g));
        body.Int(objects.Count);
        objects.ForEach(o => body.Bytes(o));
        var bytes = Body(body);
        return new FrameBuilder(MapInfo, sessionId).Status(Status).Bytes(bytes[..Math.Max(0, bytes.Length - CutBytes)]);
    }

    // The body bytes of a builder: its frame without length, magic, id and session.
    private static byte[] Body(FrameBuilder f) => f.ToArray()[16..];

    private void OnMapInfo(PeerRequest request)
    {
        List<int> ids;
        try
        {
            var read = request.Frame.Read();
            var n = read.Int();
            ids = Enumerable.Range(0, Math.Max(0, n)).Select(_ => read.Int()).ToList();
        }
        catch (InvalidDataException)
        {
            return;
        }
        Interlocked.Increment(ref _answering);
        var delay = Delay?.Invoke() ?? TimeSpan.Zero;
        var frames = Replies(ids, request.Frame.SessionId);
        _ = SendAll(request.Connection, frames, delay, () => Interlocked.Increment(ref _repliesSent))
            .ContinueWith(_ => Interlocked.Decrement(ref _answering), TaskScheduler.Default);
    }

    private static async Task SendAll(PeerConnection connection, IReadOnlyList<FrameBuilder> frames, TimeSpan delay, Action? sent = null)
    {
        try
        {
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay).ConfigureAwait(false);
            }
            foreach (var f in frames)
            {
                await connection.SendAsync(f).ConfigureAwait(false);
                sent?.Invoke();
            }
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void OnLevelLoaded(PeerRequest request)
    {
        byte scene;
        try
        {
            scene = request.Frame.Read().Byte();
        }
        catch (InvalidDataException)
        {
            return;
        }
        bool first;
        lock (_gate)
        {
            first = scene == 1 && _scheduled.Add(request.Connection.Id);
        }
        if (first)
        {
            StartSchedule(request.Connection);
        }
    }

    public static FrameBuilder IdsPush(int id, IReadOnlyCollection<int> ids)
    {
        var f = new FrameBuilder(id).Status(0).Int(ids.Count);
        foreach (var i in ids)
        {
            f.Int(i);
        }
        return f;
    }

    public static FrameBuilder RefreshAllPush() => new FrameBuilder(MapRefreshAll).Status(0);

    /// <summary>The step's changes, then its push.</summary>
    public FrameBuilder RunStep(WorldMapStep step)
    {
        var changed = step.Changes.Where(Cells.Apply).Select(c => c.MapId).Distinct().ToList();
        return step.Push switch
        {
            "delete" => IdsPush(MapDelete, step.Ids),
            "refreshAll" => RefreshAllPush(),
            _ => IdsPush(MapRefresh, changed.Concat(step.Ids).Distinct().ToList()),
        };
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
        Log?.Invoke($"world map: schedule of {Cells.Map.Schedule.Count} steps started");
        Marches.StartCycle(connection, token, Log);
        foreach (var step in Cells.Map.Schedule)
        {
            var s = step;
            ITimer? timer = null;
            timer = _time.CreateTimer(_ =>
            {
                timer?.Dispose();
                if (token.IsCancellationRequested || !connection.IsOpen)
                {
                    return;
                }
                Log?.Invoke($"world map: step at {s.AfterSeconds} s, {s.Push}");
                _ = SendAll(connection, [RunStep(s)], TimeSpan.Zero);
            }, null, TimeSpan.FromSeconds(Math.Max(0, s.AfterSeconds)), Timeout.InfiniteTimeSpan);
            token.Register(() => timer.Dispose());
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
