namespace Vorn.Lua;

/// <summary>A Lua table held by C#. Reads and writes are raw: they run no metamethods.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    public object? this[object key]
    {
        get => State.TableGet(this, key);
        set => State.TableSet(this, key, value);
    }

    /// <summary>The length of the array part, as the # operator gives it.</summary>
    public int Length => State.TableLength(this);

    /// <summary>Every key and value, in the table's own order.</summary>
    public IReadOnlyList<KeyValuePair<object?, object?>> Pairs() => State.TablePairs(this);
}
