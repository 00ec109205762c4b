namespace Vorn.Lua.Binding;

/// <summary>A host function written by hand against the stack (the module searcher, the collector hook).</summary>
internal sealed class LuaNativeFunction : LuaCallable
{
    private readonly Func<IntPtr, int> _body;

    public LuaNativeFunction(LuaState state, string name, Func<IntPtr, int> body)
        : base(state, name, hasSelf: false)
    {
        _body = body;
    }

    public override int Invoke(IntPtr L) => _body(L);
}
