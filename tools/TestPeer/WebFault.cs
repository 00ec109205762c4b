namespace Vorn.TestPeer;

/// <summary>
/// What the web services do wrong on one route: wait first, then answer with a status code, cut the connection
/// or send a body that is not JSON or one given. <see cref="Times"/> limits how many requests it spoils (null: all of them).
/// </summary>
public sealed record WebFault
{
    public int? StatusCode { get; init; }
    public TimeSpan Delay { get; init; }
    public bool Reset { get; init; }
    public bool Malformed { get; init; }
    public int? Times { get; init; }
    public string? Body { get; init; }

    public static WebFault Status(int code, int? times = null) => new() { StatusCode = code, Times = times };

    public static WebFault Wait(TimeSpan delay, int? times = null) => new() { Delay = delay, Times = times };

    public static WebFault ResetConnection(int? times = null) => new() { Reset = true, Times = times };

    public static WebFault MalformedBody(int? times = null) => new() { Malformed = true, Times = times };

    /// <summary>Answers 200 with this body (for replies that are JSON but not what the route should say).</summary>
    public static WebFault Answer(string body, int? times = null) => new() { Body = body, Times = times };

    /// <summary>A reply that never comes while the request is open (the client's time-out ends it).</summary>
    public static WebFault Hang(int? times = null) => new() { Delay = Timeout.InfiniteTimeSpan, Times = times };
}
