using Vorn.Lua.Native;

namespace Vorn.Lua;

/// <summary>
/// A Lua value held by C# through the registry. Dispose releases it at once; a reference that is only dropped
/// is released by its finalizer through a queue that the runtime drains on the main thread.
/// </summary>
public class LuaReference : IDisposable
{
    private int _reference;

    internal LuaReference(LuaState state, int reference)
    {
        State = state;
        _reference = reference;
    }

    ~LuaReference()
    {
        if (_reference > 0)
        {
            State.ReleaseQueue.Enqueue(_reference);
        }
    }

    public LuaState State { get; }

    public bool IsDisposed => _reference <= 0;

    internal void Push(IntPtr L)
    {
        if (_reference <= 0)
        {
            throw new ObjectDisposedException(GetType().Name);
        }
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _reference);
    }

    public void Dispose()
    {
        var reference = _reference;
        if (reference <= 0)
        {
            return;
        }
        _reference = LuaApi.NoRef;
        GC.SuppressFinalize(this);
        State.Release(reference);
    }
}
