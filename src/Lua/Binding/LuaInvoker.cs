namespace Vorn.Lua.Binding;

/// <summary>A compiled member call: reads its arguments from the stack, calls, pushes its results, returns their count.</summary>
internal delegate int LuaInvoker(LuaState state, IntPtr L, int argc);
