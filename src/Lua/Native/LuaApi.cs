/*
 * Declares the entry points and constants through which managed code drives a native Lua state.
 * Operands and results travel over the Lua stack: callers push values, call a function that takes
 * a stack index or pops its arguments, then read what it left and restore the top. A state comes
 * from luaL_newstate, is passed as L to the other calls, and ends with lua_close. Values that must
 * outlive the stack are parked in a table with luaL_ref and fetched again with lua_rawgeti. Chunks
 * are compiled by luaL_loadbuffer and run by lua_pcall, which turns an error raised inside into a
 * status code.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vorn.Lua.Native;

/// <summary>
/// The Lua 5.1 C API as this binding uses it. Functions that never allocate, never run a collection step and
/// never call a metamethod skip the GC transition: they are the hot path of every call between the two sides.
/// Nothing here may be called in a way that raises a Lua error, since a raise would unwind through managed frames.
/// </summary>
internal static unsafe class LuaApi
{
    public const string Library = "lua5.1";

    /// <summary>
    /// Pseudo-indices: they lie far below any real stack offset and name a table that is not on the
    /// stack, so pushes and pops do not shift them.
    /// </summary>
    public const int RegistryIndex = -10000;
    public const int EnvironIndex = -10001;
    public const int GlobalsIndex = -10002;
    /// <summary>
    /// As nresults of lua_pcall this keeps all the results, so the caller learns their count by
    /// comparing lua_gettop before and after.
    /// </summary>
    public const int MultipleResults = -1;
    public const int NoRef = -2;
    /// <summary>
    /// luaL_ref returns this for nil without using a slot. lua_rawgeti with it finds nothing and so
    /// still pushes nil.
    /// </summary>
    public const int RefNil = -1;

    /// <summary>
    /// Returned by lua_type for an index above the top, which differs from a slot that holds nil.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;
    public const int TypeThread = 8;

    /// <summary>
    /// Any status from lua_pcall or luaL_loadbuffer other than zero means that one error value was
    /// left on the stack, which the caller has to pop.
    /// </summary>
    public const int StatusOk = 0;
    public const int StatusYield = 1;
    public const int StatusRuntimeError = 2;
    public const int StatusSyntaxError = 3;
    public const int StatusMemoryError = 4;
    public const int StatusHandlerError = 5;

    public const int GcStop = 0;
    public const int GcRestart = 1;
    public const int GcCollect = 2;
    /// <summary>
    /// Gives whole kilobytes, and GcCountBytes the remainder: 300 and 512 mean 300 * 1024 + 512 =
    /// 307712 bytes.
    /// </summary>
    public const int GcCount = 3;
    public const int GcCountBytes = 4;
    public const int GcStep = 5;

    /// <summary>
    /// Upvalues count from 1 and lie just below the globals index, so the first is -10003 and the
    /// second -10004.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int UpvalueIndex(int i) => GlobalsIndex - i;

    // State
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr luaL_newstate();

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_openlibs(IntPtr L);

    /// <summary>
    /// Runs pending __gc metamethods, which may call back into managed code, so it needs the full
    /// transition. The pointer is invalid afterwards.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_close(IntPtr L);

    // Stack
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr L);

    /// <summary>
    /// Raises the top by filling with nil or lowers it by dropping values. A negative index counts
    /// from the top, so -2 pops one value and -1 changes nothing.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_remove(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_insert(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_replace(IntPtr L, int index);

    /// <summary>
    /// Returns 0 when the stack cannot grow that far. Pushes do not check for room themselves, so
    /// ask before pushing many values.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_checkstack(IntPtr L, int extra);

    // Reading values
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr L, int index);

    /// <summary>
    /// Also nonzero for a string that reads as a number, such as "10"; lua_type tells the two
    /// apart.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isnumber(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumber(IntPtr L, int index);

    /// <summary>
    /// Only nil, false and an empty index give 0; the number 0 and the empty string count as true.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr L, int index);

    /// <summary>Converts a number in place to a string, which allocates: not on the suppressed path.</summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern byte* lua_tolstring(IntPtr L, int index, out nuint length);

    /// <summary>
    /// Bytes for a string, block size for userdata. For a table with holes it may be any border,
    /// not the count of entries.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern nuint lua_objlen(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_touserdata(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_topointer(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr L, int index1, int index2);

    // Pushing values
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr L);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);

    /// <summary>
    /// Lua copies the bytes, so the buffer need only stay pinned during the call. The explicit
    /// length lets the string contain zero bytes.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushlstring(IntPtr L, byte* s, nuint length);

    /// <summary>
    /// Pops the upvalues and pushes the closure. Lua keeps only the address fn, which the .NET
    /// collector cannot see, so a delegate behind it must be kept alive elsewhere.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int upvalues);

    // Tables
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_createtable(IntPtr L, int arrayCount, int hashCount);

    /// <summary>
    /// Replaces the key on top with its value, so the table's index is given with the key already
    /// pushed: -2 when the table lies right beneath it.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rawget(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rawgeti(IntPtr L, int index, int n);

    /// <summary>
    /// Pops value and key. A nil or NaN key raises an error, so it has to be ruled out beforehand.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawset(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_rawseti(IntPtr L, int index, int n);

    /// <summary>
    /// Pushes nothing when it returns 0, so pop only after a nonzero result.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_setmetatable(IntPtr L, int index);

    /// <summary>
    /// Pops a key and pushes the next key and value, or returns 0 and pushes nothing at the end.
    /// Start with nil, and pop only the value between steps. Calling lua_tolstring on a numeric key
    /// changes it in place and breaks the walk.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_next(IntPtr L, int index);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr lua_newuserdata(IntPtr L, nuint size);

    // Calls and chunks
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);

    /// <summary>
    /// Only compiles: the function is left on the stack for lua_pcall. It accepts precompiled
    /// chunks as well as source, so refusing those is up to the caller.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_loadbuffer(IntPtr L, byte* buffer, nuint size, byte* chunkName);

    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int lua_gc(IntPtr L, int what, int data);

    // References
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern int luaL_ref(IntPtr L, int table);

    /// <summary>
    /// Negative references are ignored, so NoRef and RefNil may be passed. Releasing one twice
    /// corrupts the free list, and later luaL_ref calls can hand the same number to two values.
    /// </summary>
    [DllImport(Library, ExactSpelling = true, CallingConvention = CallingConvention.Cdecl)]
    public static extern void luaL_unref(IntPtr L, int table, int reference);
}
