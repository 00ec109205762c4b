using System.Reflection;

namespace Vorn.Lua.Binding;

/// <summary>One method or constructor of a group, with the Lua arguments it takes and the results it gives.</summary>
internal sealed class LuaOverload
{
    private LuaInvoker? _invoker;

    public LuaOverload(MethodBase method, bool hasSelf)
    {
        Method = method;
        HasSelf = hasSelf;
        var parameters = method.GetParameters();
        var lua = new List<LuaParam>();
        var results = method is MethodInfo mi && mi.ReturnType != typeof(void) || method is ConstructorInfo ? 1 : 0;
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (p.ParameterType.IsByRef)
            {
                results++;
                if (!p.IsOut)
                {
                    lua.Add(new LuaParam(p, p.ParameterType.GetElementType()!, isParams: false));
                }
                continue;
            }
            var isParams = i == parameters.Length - 1 && p.ParameterType.IsArray && p.IsDefined(typeof(ParamArrayAttribute), false);
            lua.Add(new LuaParam(p, p.ParameterType, isParams));
        }
        Params = lua.ToArray();
        Results = results;
        Max = Params.Length > 0 && Params[^1].IsParams ? int.MaxValue : Params.Length;
        var min = Params.Length;
        while (min > 0 && Params[min - 1].Optional)
        {
            min--;
        }
        Min = min;
    }

    public MethodBase Method { get; }
    public bool HasSelf { get; }
    public LuaParam[] Params { get; }

    /// <summary>Lua arguments taken, self not counted.</summary>
    public int Min { get; }
    public int Max { get; }

    /// <summary>Values pushed: the return value, then each out and ref parameter in order.</summary>
    public int Results { get; }

    public bool IsFixed => Min == Max;

    public LuaInvoker Invoker => _invoker ??= LuaInvokerCompiler.Compile(this);

    /// <summary>The summed fit of the arguments, or -1 when one does not fit.</summary>
    public int Score(LuaState state, IntPtr L, int first, int count)
    {
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            var p = Params[Math.Min(i, Params.Length - 1)];
            var s = LuaParam.Score(state, L, first + i, p.ElementKind, p.ElementType);
            if (s < 0)
            {
                return -1;
            }
            total += s;
        }
        return total;
    }

    public override string ToString() => Method.ToString() ?? Method.Name;
}
