/*
 * Maps a resource path to a package name by its leading folders, and builds the asset name and
 * package file path by plain string rules. CreatePackage is what adds objects to the shared
 * registry; the lookups and unload calls work only on names already there, so unloading an unknown
 * package does nothing. UpdateFrame feeds frame time into a shared clock that triggers
 * CheckUnloadPackage, which drops entries from the same registry.
 */
using Stavix;
using Vorn.Engine;

/// <summary>
/// Turns resource paths into package names, asset names and package files, keeps the one package object of
/// each package name, and every 5 seconds unloads the packages marked for automatic release. Main thread only.
/// </summary>
public class PackageManager
{
    public const float UNLOAD_TIME = 5;

    /// <summary>
    /// Keys compare by exact case, so callers should pass names as GetPackageName returns them, in
    /// lower case; "UI/Bag" and "ui/bag" would be two entries.
    /// </summary>
    private static Dictionary<string, VGPackage> _packageCacheDic = new(StringComparer.Ordinal);
    private static float unload_time;

    /// <summary>
    /// Under "artresources/models" these folders are split one level deeper: each subfolder is a
    /// package of its own, while any other folder there is one package.
    /// </summary>
    private static readonly HashSet<string> ModelGroups = new(StringComparer.Ordinal) { "character", "building", "worldmap", "others" };

    /// <summary>Forgets every package object and the sweep clock, unloading nothing (tests, fresh runs).</summary>
    public static void ResetForTests()
    {
        _packageCacheDic = new Dictionary<string, VGPackage>(StringComparer.Ordinal);
        unload_time = 0;
    }

    /// <summary>The registered package objects (tests and tools).</summary>
    internal static IReadOnlyDictionary<string, VGPackage> Packages => _packageCacheDic;

    /// <summary>
    /// Only the leading segments choose the package; the rest of the path is ignored.
    /// "ArtResources/Models/others/MarchLine/Prefab/LineRender" gives
    /// "artresources/models/others/marchline", and "test/Quad_1" gives "test".
    /// </summary>
    public static string GetPackageName(string resUrl)
    {
        var segments = (resUrl ?? "").ToLowerInvariant().Split(VGResource.PATH_SEPARATOR);
        if (segments.Length == 0)
        {
            VGLog.DebugError("GetPackagePath Error! Path is Empty");
            return "";
        }
        var n = segments.Length;
        string At(int i) => i < n ? segments[i] : "";
        var s0 = segments[0];
        string name;
        switch (s0)
        {
            case "artresources":
                var s1 = At(1);
                if (n < 2)
                {
                    name = "";
                }
                else if (s1 == "models")
                {
                    var s2 = At(2);
                    if (n < 3)
                    {
                        name = "artresources/models/";
                    }
                    else if (ModelGroups.Contains(s2))
                    {
                        name = n < 4 ? "artresources/models/" + s2 + "/" : "artresources/models/" + s2 + "/" + At(3);
                    }
                    else
                    {
                        name = "artresources/models/" + s2;
                    }
                }
                else if (s1 == "sences")
                {
                    name = n < 3 ? "artresources/sences/" : "artresources/sences/" + At(2);
                }
                else if (s1 is "effects" or "shaders")
                {
                    name = "artresources/" + s1;
                }
                else
                {
                    name = "artresources";
                }
                break;
            case "ui":
            case "scenes":
                // One package per second segment: "ui/bag/icon" gives "ui/bag". A bare "ui" gives
                // "ui/", because At returns an empty text past the end.
                name = s0 + "/" + At(1);
                break;
            case "language":
                // The path's own second segment is ignored; the current language decides.
                name = "language/" + AppConst.language;
                break;
            default:
                name = s0; // also "soundeffect", "music", "rendertexture", "test" and "minimap"
                break;
        }
        return name.ToLowerInvariant();
    }

    public static string GetAssetName(string resUrl, string suffix) =>
        (VGResource.ROOT_PATH + string.Format("{0}.{1}", resUrl, suffix)).ToLowerInvariant();

    /// <summary>
    /// Only the part after the data folder is lowered; the folder keeps its case, which matters on
    /// a case-sensitive file system.
    /// </summary>
    public static string GetPackagePath(string packageName) =>
        Util.DataPath + string.Format("{0}.{1}", packageName, VGResource.PACKAGE_SUFFIX).ToLowerInvariant();

    public static VGPackage CreatePackage(string packageName)
    {
        if (!_packageCacheDic.TryGetValue(packageName, out var package))
        {
            package = VGPackage.Create(packageName);
            _packageCacheDic[packageName] = package;
        }
        return package;
    }

    public static VGPackage? GetPackage(string packageName) => _packageCacheDic.GetValueOrDefault(packageName);

    public static void UnloadAsset(string resUrl, string suffix)
    {
        GetPackage(GetPackageName(resUrl))?.UnloadRes(GetAssetName(resUrl, suffix));
    }

    /// <summary>
    /// The entry stays registered, so a later CreatePackage returns the same object; UnloadAll and
    /// the timed sweep forget theirs.
    /// </summary>
    public static void UnloadPackage(string packageName) => GetPackage(packageName)?.UnloadAll();

    public static void UnloadAll()
    {
        // Walks a copy, so an unload that changes the registry cannot break the loop.
        foreach (var package in _packageCacheDic.Values.ToList())
        {
            package.UnloadAll();
        }
        _packageCacheDic.Clear();
    }

    /// <summary>The per-frame step, driven by <see cref="CoroutineManager"/>.</summary>
    public static void UpdateFrame() => UpdateFrame(EngineHost.Current.Clock.deltaTime);

    internal static void UpdateFrame(float deltaTime)
    {
        unload_time += deltaTime;
        if (unload_time >= UNLOAD_TIME)
        {
            // The excess is dropped, not carried over: a 12-second frame causes one sweep, and
            // counting restarts from 0.
            unload_time = 0;
            CheckUnloadPackage();
        }
    }

    /// <summary>Unloads and forgets the loaded, idle, non-UI packages marked for automatic release.</summary>
    public static void CheckUnloadPackage()
    {
        var removed = new List<string>();
        foreach (var (name, package) in _packageCacheDic)
        {
            // A package with a cached load still wanted is passed over and looked at again in the
            // next sweep.
            if (package.IsLoadPackage && !package.IsCacheNeedLoad && !package.IsUI && package.IsAutoRelease && !package.IsForverBundle)
            {
                package.UnloadAll();
                removed.Add(name);
            }
        }
        // Removal waits until the walk over the registry has ended. The next CreatePackage for
        // such a name makes a new object, so an old reference no longer matches the registry.
        foreach (var name in removed)
        {
            _packageCacheDic.Remove(name);
        }
    }
}
