using Vorn.Lua;

namespace Stavix;

/// <summary>Manager getters and callbacks for the scripts.</summary>
public static class LuaHelper
{
    public static PanelManager? GetPanelManager() => AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel);

    public static ResourceManager? GetResManager() => AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);

    public static NetworkManager? GetNetManager() => AppFacade.Instance.GetManager<NetworkManager>(ManagerName.Network);

    public static SoundManager? GetSoundManager() => AppFacade.Instance.GetManager<SoundManager>(ManagerName.Sound);

    public static ThreadManager? GetThreadManager() => AppFacade.Instance.GetManager<ThreadManager>(ManagerName.Thread);

    public static TimerManager? GetTimerManager() => AppFacade.Instance.GetManager<TimerManager>(ManagerName.Timer);

    /// <summary>A native callback that runs the script function; for the native operations that take one.</summary>
    public static Action Action(LuaFunction func)
    {
        ArgumentNullException.ThrowIfNull(func);
        return () => func.Call();
    }

    /// <summary>A native callback with one object that runs the script function with it.</summary>
    public static Action<object?> ActionWithObject(LuaFunction func)
    {
        ArgumentNullException.ThrowIfNull(func);
        return o => func.Call(o);
    }

    /// <summary>Hands a byte buffer to a script function and lets the function go.</summary>
    public static void OnCallLuaFunc(ByteBuffer data, LuaFunction func)
    {
        ArgumentNullException.ThrowIfNull(func);
        try
        {
            func.Call(data);
        }
        finally
        {
            func.Dispose();
        }
    }

    /// <summary>Hands a JSON text to a script function and lets the function go.</summary>
    public static void OnJsonCallFunc(string data, LuaFunction func)
    {
        ArgumentNullException.ThrowIfNull(func);
        try
        {
            func.Call(data);
        }
        finally
        {
            func.Dispose();
        }
    }
}
