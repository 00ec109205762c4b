using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vorn.Lua.Native;

namespace Vorn.Lua.Binding;

/// <summary>The one native entry point through which Lua calls every host function.</summary>
internal static unsafe class LuaCallbacks
{
    public static readonly IntPtr Dispatch = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DispatchEntry;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchEntry(IntPtr L)
    {
        LuaCallable? callable = null;
        try
        {
            callable = (LuaCallable)GCHandle.FromIntPtr(LuaApi.lua_touserdata(L, LuaApi.UpvalueIndex(1))).Target!;
            return callable.Invoke(L);
        }
        catch (Exception e)
        {
            // Never let the exception or a Lua error cross this frame: hand the marker to the Lua wrapper.
            try
            {
                return callable?.State.PushCallbackError(L, callable, e) ?? 0;
            }
            catch
            {
                return 0;
            }
        }
    }
}
