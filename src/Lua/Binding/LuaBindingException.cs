namespace Vorn.Lua.Binding;

/// <summary>A call the binding cannot make (no overload fits, a module that cannot load); its message goes to Lua as is.</summary>
internal sealed class LuaBindingException : Exception
{
    public LuaBindingException(string message)
        : base(message)
    {
    }
}
