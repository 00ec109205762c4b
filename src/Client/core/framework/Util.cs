using System.Globalization;
using System.Security.Cryptography;
using Vorn.Engine;

namespace Stavix;

/// <summary>
/// Static helpers of the framework: the data folder, the shipped content folder, digests, script calls, and
/// for the scripts number parsing, random numbers, unique ids, time, child lookup, text files, the network
/// checks and logging.
/// </summary>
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

    // ---- for the scripts ----------------------------------------------------------------------------------

    /// <summary>A number or a numeric text as a 32-bit integer (invariant culture); anything else is an error.</summary>
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    public static float Float(object o) => Convert.ToSingle(o, CultureInfo.InvariantCulture);

    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>A random whole number from <paramref name="min"/> up to but not including <paramref name="max"/>.</summary>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A random number from <paramref name="min"/> up to <paramref name="max"/>.</summary>
    public static float Random(float min, float max) => min + (float)System.Random.Shared.NextDouble() * (max - min);

    /// <summary>A new unique id: 32 lower-case hexadecimal digits.</summary>
    public static string Uid() => Guid.NewGuid().ToString("N");

    /// <summary>The time now in milliseconds since 1970-01-01 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The object at the path below <paramref name="go"/>, or none.</summary>
    public static GameObject? Child(GameObject? go, string subnode) => go?.transform.Find(subnode)?.gameObject;

    /// <summary>The object at the path below <paramref name="go"/>'s parent (a sibling), or none.</summary>
    public static GameObject? Peer(GameObject? go, string subnode) => go?.transform.parent?.Find(subnode)?.gameObject;

    /// <summary>A text file's whole content; a missing or unreadable file is an error for the caller.</summary>
    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>Whether the device reports any network.</summary>
    public static bool NetAvailable =>
        EngineHost.HasCurrent && EngineHost.Current.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Whether the device reports a local-area network (Wi-Fi or cable) rather than a carrier's.</summary>
    public static bool IsWifi =>
        EngineHost.HasCurrent && EngineHost.Current.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public static void Log(string str) => VGLog.Log(str);

    public static void LogWarning(string str) => VGLog.Warn(str);

    public static void LogError(string str) => VGLog.Error(str);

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
        return manager.CallFunction(FunctionName(module, func), args);
    }

    // The dotted names the client calls, joined once each: the world map asks its menu scripts every frame.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Module, string Func), string> FunctionNames = new();

    private static string FunctionName(string module, string func) =>
        FunctionNames.GetOrAdd((module, func), static key => key.Module + "." + key.Func);
}
