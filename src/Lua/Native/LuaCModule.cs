namespace Vorn.Lua.Native;

/// <summary>A C module that scripts may require: its module name, its library file and its open function.</summary>
internal sealed record LuaCModule(string ModuleName, string LibraryFile, string OpenFunction)
{
    /// <summary>The C modules the scripts may require that Debian packages offer.</summary>
    public static readonly IReadOnlyList<LuaCModule> Known =
    [
        new("cjson", "cjson.so", "luaopen_cjson"),
        new("cjson.safe", "cjson.so", "luaopen_cjson_safe"),
        new("lpeg", "lpeg.so", "luaopen_lpeg"),
        new("bit", "bit.so", "luaopen_bit"),
        new("socket.core", "socket/core.so", "luaopen_socket_core"),
    ];

    /// <summary>Modules the scripts may ask for that no package on this platform provides.</summary>
    public static readonly IReadOnlyList<string> Unavailable = ["pb", "sproto.core", "protobuf.c"];
}
