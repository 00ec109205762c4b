using Vorn.Engine;
using Vorn.Client;
using Vorn.Lua;

namespace Stavix;

/// <summary>
/// The script manager: opens the Lua runtime with its C modules and the client's bindings when it wakes,
/// adds the script sources at enter-game, and calls script functions by name.
/// </summary>
public class LuaManager : Manager
{
    /// <summary>The script packages of the data folder, in the order they are searched.</summary>
    public static readonly string[] ScriptPackages =
    {
        "lua/lua.assetpak", "lua/lua_math.assetpak", "lua/lua_system.assetpak", "lua/lua_system_reflection.assetpak",
        "lua/lua_hostengine.assetpak", "lua/lua_common.assetpak", "lua/lua_logic.assetpak", "lua/lua_misc.assetpak",
        "lua/lua_data.assetpak", "lua/lua_ui.assetpak", "lua/lua_protobuf.assetpak", "lua/lua_3rd_cjson.assetpak",
        "lua/lua_3rd_luabitop.assetpak", "lua/lua_3rd_pbc.assetpak", "lua/lua_3rd_pblua.assetpak", "lua/lua_3rd_sproto.assetpak",
    };

    /// <summary>Opens a script package file as a module source (path, package name); null when it cannot be read.</summary>
    public static Func<string, string, LuaModuleLoader?>? PackageOpener { get; set; } = ScriptPackage.Open;

    public LuaState? lua;
    public LuaScriptLoader? loader;
    public LuaLooper? loop;

    /// <summary>Whether script packages are read (the build's bundle mode at wake time).</summary>
    public bool UsesPackages { get; private set; }

    public LuaState? Lua => lua;

    protected override void Awake()
    {
        UsesPackages = AppConst.LuaBundleMode;
        lua = new LuaState(new LuaStateOptions { Log = Engine.Log });
        loader = lua.Loader;
        foreach (var list in ScriptBindings.All())
        {
            lua.Register(list);
        }
    }

    /// <summary>
    /// Adds the script sources and starts the per-frame script events (at enter-game): the script packages and
    /// loose scripts of the data folder's "lua". Without script packages the shipped content's loose "lua" comes
    /// after the data folder's, so that an unpacked or updated script always wins over the one shipped.
    /// </summary>
    public void InitStart()
    {
        if (lua == null || loader == null)
        {
            return;
        }
        loader.AddSearchPath(Util.DataPath + "lua");
        if (!UsesPackages)
        {
            loader.AddSearchPath(Util.AppContentPath() + "lua");
        }
        if (UsesPackages)
        {
            foreach (var package in ScriptPackages)
            {
                AddPackage(package);
            }
        }
        if (loop == null)
        {
            loop = gameObject.AddComponent<LuaLooper>();
            loop.State = lua;
        }
    }

    private void AddPackage(string package)
    {
        var path = Util.DataPath + package.ToLowerInvariant();
        if (!File.Exists(path))
        {
            return;
        }
        var name = package["lua/".Length..^AppConst.ExtName.Length];
        var source = PackageOpener?.Invoke(path, name);
        if (source == null)
        {
            VGLog.Warn("script package {0} is present but cannot be read; it is skipped", package);
            return;
        }
        loader!.AddLoader(source);
    }

    public object?[]? DoFile(string name)
    {
        if (lua == null)
        {
            return null;
        }
        var before = lua.LastError;
        var results = lua.DoFile(name);
        ThrowIfFailed(before);
        return results;
    }

    /// <summary>
    /// Calls the global function of that (dotted) name with every argument, trailing nulls included. A missing
    /// function is logged by the runtime and gives null; a script error is logged with its traceback and comes
    /// back as an exception, so that the caller's remaining work is abandoned.
    /// </summary>
    public object?[]? CallFunction(string funcName, params object?[]? args)
    {
        if (lua == null)
        {
            return null;
        }
        var before = lua.LastError;
        var results = lua.CallFunction(funcName, args, args?.Length ?? 0);
        ThrowIfFailed(before);
        return results;
    }

    public void LuaGC() => lua?.CollectGarbage();

    public void Close()
    {
        if (loop != null)
        {
            GameObject.Destroy(loop);
            loop = null;
        }
        lua?.Dispose();
        lua = null;
        loader = null;
    }

    /// <summary>Runs "Main" and its global Main(); kept for the framework, the client starts elsewhere.</summary>
    public void StartMain()
    {
        DoFile("Main");
        CallFunction("Main");
    }

    protected override void OnDestroy() => Close();

    private void ThrowIfFailed(LuaScriptException? before)
    {
        var after = lua?.LastError;
        if (after != null && !ReferenceEquals(after, before))
        {
            throw after;
        }
    }
}
