namespace Vorn.Lua.Binding;

/// <summary>What a delegate made from a Lua function calls: the function, under a protected call.</summary>
internal sealed class LuaDelegateTarget
{
    public LuaDelegateTarget(LuaFunction function)
    {
        Function = function;
    }

    public LuaFunction Function { get; }

    public object?[]? Invoke(object?[] args) => Function.State.CallReference(Function, args, args.Length);

    public static T Result<T>(object?[]? results)
    {
        if (results is not { Length: > 0 } || results[0] == null)
        {
            return default!;
        }
        return results[0] is T t ? t : (T)LuaConvert.Coerce(results[0], typeof(T))!;
    }
}
