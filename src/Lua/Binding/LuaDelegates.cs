using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using Vorn.Lua.Native;

namespace Vorn.Lua.Binding;

/// <summary>
/// Lua functions as C# delegates and back. The same function given twice for one delegate type yields the same
/// delegate while it lives, so an event handler added from Lua can be removed with the same function; a delegate
/// made from a Lua function goes back to Lua as that function.
/// </summary>
internal sealed class LuaDelegates
{
    private readonly LuaState _state;
    private readonly Dictionary<(Type, IntPtr), WeakReference<Delegate>> _byFunction = [];
    private readonly ConditionalWeakTable<Delegate, LuaFunction> _functions = [];
    private readonly Dictionary<Type, Func<LuaDelegateTarget, Delegate>> _factories = [];
    private int _pruneAt = 256;

    public LuaDelegates(LuaState state)
    {
        _state = state;
    }

    public Delegate FromFunction(IntPtr L, int index, Type type)
    {
        // While the delegate lives it holds the function, so the function's address cannot be reused.
        var key = (type, LuaApi.lua_topointer(L, index));
        if (_byFunction.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
        {
            return existing;
        }
        var function = new LuaFunction(_state, _state.RefAt(L, index));
        var made = Factory(type)(new LuaDelegateTarget(function));
        _byFunction[key] = new WeakReference<Delegate>(made);
        _functions.AddOrUpdate(made, function);
        if (_byFunction.Count >= _pruneAt)
        {
            Prune();
        }
        return made;
    }

    public bool TryPushFunction(IntPtr L, Delegate d)
    {
        if (_functions.TryGetValue(d, out var function) && !function.IsDisposed)
        {
            function.Push(L);
            return true;
        }
        return false;
    }

    private void Prune()
    {
        foreach (var (key, weak) in _byFunction.ToArray())
        {
            if (!weak.TryGetTarget(out _))
            {
                _byFunction.Remove(key);
            }
        }
        _pruneAt = Math.Max(256, _byFunction.Count * 2);
    }

    private Func<LuaDelegateTarget, Delegate> Factory(Type type)
    {
        if (!_factories.TryGetValue(type, out var factory))
        {
            factory = Build(type);
            _factories[type] = factory;
        }
        return factory;
    }

    private static Func<LuaDelegateTarget, Delegate> Build(Type type)
    {
        var invoke = type.GetMethod("Invoke") ?? throw new NotSupportedException($"{type} has no Invoke");
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef))
        {
            throw new NotSupportedException($"delegate {LuaTypeNames.Of(type)} has by-reference parameters");
        }
        var target = Expression.Parameter(typeof(LuaDelegateTarget), "target");
        var args = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var array = Expression.NewArrayInit(typeof(object), args.Select(a => Expression.Convert(a, typeof(object))));
        Expression call = Expression.Call(target, nameof(LuaDelegateTarget.Invoke), null, array);
        if (invoke.ReturnType != typeof(void))
        {
            call = Expression.Call(typeof(LuaDelegateTarget), nameof(LuaDelegateTarget.Result), [invoke.ReturnType], call);
        }
        var inner = Expression.Lambda(type, call, args);
        return Expression.Lambda<Func<LuaDelegateTarget, Delegate>>(Expression.Convert(inner, typeof(Delegate)), target).Compile();
    }
}
