namespace Vorn.Lua;

/// <summary>A script error seen by the host: the Lua message and the traceback at the point it was raised.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string luaMessage, string traceback, Exception? callbackException = null)
        : base(luaMessage, callbackException)
    {
        LuaMessage = luaMessage;
        Traceback = traceback;
    }

    /// <summary>The error value as Lua gave it, without the traceback.</summary>
    public string LuaMessage { get; }

    /// <summary>The stack traceback, naming the chunks and lines; empty for load errors.</summary>
    public string Traceback { get; }
}
