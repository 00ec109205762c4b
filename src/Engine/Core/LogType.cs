namespace Vorn.Engine;

/// <summary>Kinds of engine log notices, numbered as the client's log receiver expects them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
