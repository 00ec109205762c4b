using Vorn.Lua.Native;

namespace Vorn.Lua.Binding;

/// <summary>The overloads of one method name (or the constructors, as "New"), chosen per call by argument count and kind.</summary>
internal sealed class LuaMethodGroup : LuaCallable
{
    private readonly LuaOverload[] _overloads;
    private readonly LuaOverload? _single;

    public LuaMethodGroup(LuaState state, string name, bool hasSelf, IReadOnlyList<LuaOverload> overloads)
        : base(state, name, hasSelf)
    {
        _overloads = overloads.ToArray();
        _single = _overloads.Length == 1 ? _overloads[0] : null;
    }

    /// <summary>The Lua arity of the wrapper: fixed when every overload takes the same count, else -1 (varargs).</summary>
    public int WrapperArity
    {
        get
        {
            var n = _overloads[0].Min;
            if (_overloads.Any(o => !o.IsFixed || o.Min != n))
            {
                return -1;
            }
            return n + (HasSelf ? 1 : 0);
        }
    }

    /// <summary>0 or 1 when every overload gives that many results, else -1.</summary>
    public int WrapperResults
    {
        get
        {
            var r = _overloads[0].Results;
            return _overloads.All(o => o.Results == r) && r <= 1 ? r : -1;
        }
    }

    public override int Invoke(IntPtr L)
    {
        var argc = LuaApi.lua_gettop(L);
        var overload = _single ?? Select(L, argc);
        return overload.Invoker(State, L, argc);
    }

    private LuaOverload Select(IntPtr L, int argc)
    {
        var first = HasSelf ? 2 : 1;
        var count = Math.Max(0, argc - first + 1);
        LuaOverload? best = null;
        var bestScore = -1;
        foreach (var o in _overloads)
        {
            if (count < o.Min || count > o.Max)
            {
                continue;
            }
            var score = o.Score(State, L, first, count);
            if (score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }
        if (best != null)
        {
            return best;
        }
        var kinds = string.Join(", ", Enumerable.Range(first, count).Select(i => LuaMarshal.TypeName(L, i)));
        throw new LuaBindingException($"no overload takes {count} argument(s) ({kinds})");
    }
}
