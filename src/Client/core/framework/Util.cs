using System.Security.Cryptography;
using Vorn.Engine;

namespace Stavix;

/// <summary>Static helpers of the framework: the data folder, the shipped content folder, digests, script calls.</summary>
public class Util
{
    /// <summary>
    /// The writable data folder, ending in "/": the engine's persistent data folder followed by "stavix/".
    /// Phones and the desktop players alike use it, so nothing is ever written outside the per-user folder.
    /// </summary>
    public static string DataPath
    {
        get
        {
            var root = EngineHost.HasCurrent ? EngineHost.Current.Paths.PersistentDataPath : EnginePaths.DefaultDataPath().Replace('\\', '/');
            return root.TrimEnd('/') + "/" + AppConst.AppName.ToLowerInvariant() + "/";
        }
    }

    /// <summary>The folder of the content shipped with the application, ending in "/".</summary>
    public static string AppContentPath()
    {
        var root = EngineHost.HasCurrent ? EngineHost.Current.Paths.ContentPath : Path.Combine(AppContext.BaseDirectory, "content");
        return root.TrimEnd('/') + "/";
    }

    /// <summary>The MD5 digest of a file as 32 lower-case hexadecimal digits.</summary>
    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new Exception("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>Destroys every child of the object; nothing for a missing object.</summary>
    public static void ClearChild(GameObject? go)
    {
        if (go == null)
        {
            return;
        }
        foreach (var child in go.transform.Children.ToList())
        {
            GameObject.Destroy(child.gameObject);
        }
    }

    /// <summary>
    /// Calls the script function module.func with the arguments and returns its results, or null when the
    /// script manager or the function is missing. A script error comes back as an exception.
    /// </summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args)
    {
        var manager = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        if (manager == null)
        {
            return null;
        }
        return manager.CallFunction(module + "." + func, args);
    }
}
