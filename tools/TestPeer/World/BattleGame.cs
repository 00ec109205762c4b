namespace Vorn.TestPeer;

/// <summary>
/// The battles a peer serves: a battle report on request (17004: int index; reply: status, the gzip record)
/// and a hunt (8007: int monster cell; reply status 0, then the push 22003: status 0, the gzip record, int n,
/// n × (int item, int count)). The records are files beside the world file, the same bytes every time.
/// </summary>
public sealed class BattleGame
{
    public const int ReportRequest = 17004;
    public const int HuntRequest = 8007;
    public const int HuntResult = 22003;
    public const string ReportFile = "battle_report.json";
    public const string HuntFile = "battle_hunt.json";

    /// <summary>The rewards of every hunt: (item, count).</summary>
    public static readonly (int Item, int Count)[] HuntRewards = [(301, 5), (1001, 2)];

    public BattleGame(string report, string hunt)
    {
        Report = report;
        Hunt = hunt;
    }

    public string Report { get; }

    public string Hunt { get; }

    /// <summary>Receives a line per request; null is silent.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The records beside the world file in use, else beside the peer's own.</summary>
    public static BattleGame LoadDefault(string? folder = null) => new(Read(folder, ReportFile), Read(folder, HuntFile));

    private static string Read(string? folder, string name)
    {
        var path = folder == null ? null : Path.Combine(folder, name);
        return File.ReadAllText(path != null && File.Exists(path) ? path : Path.Combine(AppContext.BaseDirectory, name));
    }

    public BattleGame Install(GameServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.On(ReportRequest, OnReport);
        server.On(HuntRequest, OnHunt);
        return this;
    }

    private void OnReport(PeerRequest request)
    {
        var index = request.Frame.Body.Length >= 4 ? request.Frame.Read().Int() : -1;
        Log?.Invoke($"battle: report {index} requested");
        _ = request.Reply(0, f => f.GzipString(Report));
    }

    private void OnHunt(PeerRequest request)
    {
        var cell = request.Frame.Body.Length >= 4 ? request.Frame.Read().Int() : -1;
        Log?.Invoke($"battle: hunt at cell {cell}");
        _ = request.Reply(0).ContinueWith(_ => request.Send(HuntResultFrame()), TaskScheduler.Default);
    }

    /// <summary>The hunt result push.</summary>
    public FrameBuilder HuntResultFrame()
    {
        var f = new FrameBuilder(HuntResult, 0).Status(0).GzipString(Hunt).Int(HuntRewards.Length);
        foreach (var (item, count) in HuntRewards)
        {
            f.Int(item).Int(count);
        }
        return f;
    }
}
