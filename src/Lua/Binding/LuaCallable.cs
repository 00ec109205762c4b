namespace Vorn.Lua.Binding;

/// <summary>
/// A host function that Lua can call: a C closure whose one upvalue is a handle to this object.
/// <see cref="Invoke"/> may throw; the entry point turns any exception into the error marker.
/// </summary>
internal abstract class LuaCallable
{
    protected LuaCallable(LuaState state, string name, bool hasSelf)
    {
        State = state;
        Name = name;
        HasSelf = hasSelf;
    }

    public LuaState State { get; }

    /// <summary>The name errors show: type and member ("Vorn.Net.CNetMessage.ReadInt32").</summary>
    public string Name { get; }

    /// <summary>Whether stack slot 1 is the object the member works on, so arguments count from slot 2.</summary>
    public bool HasSelf { get; }

    public abstract int Invoke(IntPtr L);
}
