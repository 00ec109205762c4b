namespace Vorn.TestPeer;

/// <summary>
/// What the web services do wrong on one route: wait first, then answer with a status code, cut the connection
/// or send a body that is not JSON or one given; on the update trees also cut a file's body half way, change its
/// bytes, send it slowly, or ignore a range request. <see cref="Times"/> limits how many requests it spoils (null: all).
/// </summary>
public sealed record WebFault
{
    public int? StatusCode { get; init; }
    public TimeSpan Delay { get; init; }
    public bool Reset { get; init; }
    public bool Malformed { get; init; }
    public int? Times { get; init; }
    public string? Body { get; init; }

    /// <summary>On the store, pay and avatar routes: the work is done, then the answer waits this long (infinite: never comes).</summary>
    public TimeSpan HoldAnswer { get; init; }

    /// <summary>An update file's reply announces the whole length but ends after half of it.</summary>
    public bool CutBody { get; init; }

    /// <summary>An update file's reply carries the right length with its first byte changed.</summary>
    public bool WrongBytes { get; init; }

    /// <summary>An update file's reply answers a range request with the whole file (200).</summary>
    public bool NoRange { get; init; }

    /// <summary>An update file's body is sent at about this many bytes a second (0: at once).</summary>
    public int BytesPerSecond { get; init; }

    public static WebFault Status(int code, int? times = null) => new() { StatusCode = code, Times = times };

    public static WebFault Wait(TimeSpan delay, int? times = null) => new() { Delay = delay, Times = times };

    public static WebFault ResetConnection(int? times = null) => new() { Reset = true, Times = times };

    public static WebFault MalformedBody(int? times = null) => new() { Malformed = true, Times = times };

    /// <summary>Answers 200 with this body (for replies that are JSON but not what the route should say).</summary>
    public static WebFault Answer(string body, int? times = null) => new() { Body = body, Times = times };

    public static WebFault Cut(int? times = null) => new() { CutBody = true, Times = times };

    public static WebFault Wrong(int? times = null) => new() { WrongBytes = true, Times = times };

    public static WebFault IgnoreRange(int? times = null) => new() { NoRange = true, Times = times };

    public static WebFault Slow(int bytesPerSecond, int? times = null) => new() { BytesPerSecond = bytesPerSecond, Times = times };

    /// <summary>A fault named on the peer's command line: 500, cut, wrong, norange, reset, hang or slow:N.</summary>
    public static WebFault? Parse(string text) => text switch
    {
        "500" => Status(500),
        "404" => Status(404),
        "cut" => Cut(),
        "wrong" => Wrong(),
        "norange" => IgnoreRange(),
        "reset" => ResetConnection(),
        "hang" => Hang(),
        _ when text.StartsWith("slow:", StringComparison.Ordinal) && int.TryParse(text[5..], out var rate) && rate > 0 => Slow(rate),
        _ => null,
    };

    /// <summary>The service does its work and holds the answer back (for ever by default).</summary>
    public static WebFault Hold(TimeSpan? delay = null, int? times = null) => new() { HoldAnswer = delay ?? Timeout.InfiniteTimeSpan, Times = times };

    /// <summary>A reply that never comes while the request is open (the client's time-out ends it).</summary>
    public static WebFault Hang(int? times = null) => new() { Delay = Timeout.InfiniteTimeSpan, Times = times };
}
