using System.Reflection;
using System.Runtime.InteropServices;

namespace Vorn.Lua.Native;

/// <summary>
/// Loads the Lua 5.1 runtime once per process. It is opened with RTLD_NOW | RTLD_GLOBAL because the C modules
/// do not link against it: they find the lua_* symbols only in the global scope.
/// </summary>
internal static class LuaLibrary
{
    private const int RtldNow = 0x002;
    private const int RtldGlobal = 0x100;

    private static readonly string[] Candidates = ["liblua5.1.so.0", "liblua5.1.so"];
    private static readonly Lazy<IntPtr> Handle = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Opens the runtime if needed; throws <see cref="DllNotFoundException"/> with the package to install.</summary>
    public static void EnsureLoaded() => _ = Handle.Value;

    private static IntPtr Open()
    {
        var errors = new List<string>();
        foreach (var name in Candidates)
        {
            var handle = dlopen(name, RtldNow | RtldGlobal);
            if (handle != IntPtr.Zero)
            {
                NativeLibrary.SetDllImportResolver(typeof(LuaLibrary).Assembly, Resolve);
                return handle;
            }
            errors.Add(LastError());
        }
        throw new DllNotFoundException(
            "the Lua 5.1 runtime could not be loaded (Debian package liblua5.1-0): " + string.Join("; ", errors));
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path) =>
        name == LuaApi.Library ? Handle.Value : IntPtr.Zero;

    private static string LastError()
    {
        var p = dlerror();
        return p == IntPtr.Zero ? "unknown error" : Marshal.PtrToStringUTF8(p) ?? "unknown error";
    }

    [DllImport("libc.so.6", EntryPoint = "dlopen", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr dlopen(string file, int mode);

    [DllImport("libc.so.6", EntryPoint = "dlerror")]
    private static extern IntPtr dlerror();
}
