namespace Vorn.Lua;

/// <summary>A Lua function held by C#.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>Calls the function under a protected call; on a script error logs it and returns null.</summary>
    public object?[]? Call(params object?[] args) => State.CallReference(this, args, args.Length);

    /// <summary>As <see cref="Call(object[])"/>, passing exactly <paramref name="argCount"/> values (missing ones as nil).</summary>
    public object?[]? Call(object?[] args, int argCount) => State.CallReference(this, args, argCount);
}
