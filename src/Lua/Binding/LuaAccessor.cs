namespace Vorn.Lua.Binding;

/// <summary>A property or field read or write, compiled on first use.</summary>
internal sealed class LuaAccessor : LuaCallable
{
    private readonly Func<LuaInvoker> _compile;
    private LuaInvoker? _invoker;

    public LuaAccessor(LuaState state, string name, bool hasSelf, Func<LuaInvoker> compile)
        : base(state, name, hasSelf)
    {
        _compile = compile;
    }

    public override int Invoke(IntPtr L) => (_invoker ??= _compile())(State, L, 0);
}
