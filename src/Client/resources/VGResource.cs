/*
 * Turns a resource path and a suffix into a package name and an asset name through PackageManager,
 * then gets the asset from that VGPackage. The typed methods only fix the asset type and suffix:
 * the synchronous ones meet in LoadAsset, the asynchronous ones pass through LoadAsync into
 * LoadAssetAsync, which picks the cache, the open bundle or a new load. Both routes ask Accept
 * before a package is created. Results are cast with "as", so an asset of another type arrives as
 * null. Bundles, caches and reference counts live in the packages, whose main-thread rule
 * therefore holds here too.
 */
using Vorn.Engine;
using Vorn.Lua;

/// <summary>
/// The facade through which the client and the scripts load assets by resource path: synchronous loads that
/// return the asset, asynchronous loads that hand it with the caller's payload to a callback (at once or on a
/// later frame), and unloading. Resource paths come from downloaded scripts too, so a path that could leave the
/// package tree is refused and counts as missing.
/// </summary>
public class VGResource
{
    public const char PATH_SEPARATOR = '/';
    public const string PACKAGE_SUFFIX = "ab";
    public const string ROOT_PATH = "Assets/Build/";
    /// <summary>
    /// As the first payload item, this text makes LoadAssetAsync set IsAutoRelease on the package.
    /// </summary>
    public const string PRESTRAIN_FLAG = "PrestrainFlag";
    /// <summary>
    /// As the first payload item, this text sets IsForverBundle, after which the package hands out
    /// its bundle instead of single assets.
    /// </summary>
    public const string LOAD_BUNDLE_FOREVER_FLAG = "loadBundleForeverFlag";

    // The file extension of scene assets.
    private const string SCENE_SUFFIX = "scene";

    /// <summary>Set once the class is initialised; other parts then choose the asynchronous loads.</summary>
    public static bool USE_BUNDLE_LOAD = true;

    public static GameObject? LoadGameObject(string resUrl) => LoadAsset<GameObject>(resUrl, "prefab");

    /// <summary>
    /// Despite the name, this overload blocks and returns the clip; the overloads that take a
    /// callback are the asynchronous ones.
    /// </summary>
    public static AudioClip? LoadMusicAsync(string resUrl) => LoadAsset<AudioClip>(resUrl, "ogg");

    public static AudioClip? LoadSoundEffect(string resUrl) => LoadAsset<AudioClip>(resUrl, "ogg");

    /// <summary>
    /// Synchronous as well, and it uses the same "bytes" suffix as LoadTextAsset, so both reach the
    /// same cache entry.
    /// </summary>
    public static TextAsset? LoadByteAsync(string resUrl) => LoadAsset<TextAsset>(resUrl, "bytes");

    public static TextAsset? LoadTxtAsync(string resUrl) => LoadAsset<TextAsset>(resUrl, "txt");

    public static TextAsset? LoadTextAsset(string resUrl) => LoadAsset<TextAsset>(resUrl, "bytes");

    public static Texture? LoadTexture(string resUrl) => LoadAsset<Texture>(resUrl, "png");

    public static Texture2D? LoadTexture2D(string resUrl) => LoadAsset<Texture2D>(resUrl, "png");

    /// <summary>
    /// The suffix is empty because a UI package returns its bundle, not an asset found by name.
    /// </summary>
    public static AssetBundle? LoadUI(string resUrl) => LoadAsset<AssetBundle>(resUrl, "");

    /// <summary>
    /// An empty path yields a cube instead of null, so the caller still gets an object to place. A
    /// refused path or a failed load does yield null.
    /// </summary>
    public static void LoadGameObjectAsync(string resUrl, Action<GameObject?, LoadEventData>? callback, object?[]? data)
    {
        if (string.IsNullOrEmpty(resUrl))
        {
            VGLog.Error("<color=red>加载 GameObject Bundle 资源路径为空!!!</color>");
            // Runs inside the caller's own call, without the catch that VGPackage puts around its
            // deliveries, so an exception in the callback reaches the caller.
            callback?.Invoke(GameObject.CreatePrimitive(PrimitiveType.Cube), ParseFrom(data));
            return;
        }
        LoadAsync(resUrl, "prefab", callback, data);
    }

    public static void LoadMusicAsync(string resUrl, Action<AudioClip?, LoadEventData>? callback, object?[]? data) =>
        LoadChecked(resUrl, "ogg", "<color=red>加载 Music Bundle 资源路径为空!!!</color>", callback, data);

    public static void LoadSoundEffectAsync(string resUrl, Action<AudioClip?, LoadEventData>? callback, object?[]? data) =>
        LoadChecked(resUrl, "ogg", "<color=red>加载 Sound Effect Bundle 资源路径为空!!!</color>", callback, data);

    public static void LoadByteAsync(string resUrl, Action<TextAsset?, LoadEventData>? callback, object?[]? data) =>
        LoadChecked(resUrl, "bytes", "<color=red>加载 TextAsset Bundle 资源路径为空!!!</color>", callback, data);

    public static void LoadTxtAsync(string resUrl, Action<TextAsset?, LoadEventData>? callback, object?[]? data) =>
        LoadChecked(resUrl, "txt", "<color=red>加载 TxtAsset Bundle 资源路径为空!!!</color>", callback, data);

    public static void LoadTextureAsync(string resUrl, Action<Texture?, LoadEventData>? callback, object?[]? data) =>
        LoadChecked(resUrl, "png", "<color=red>加载 Texture Bundle 资源路径为空!!!</color>", callback, data);

    public static void LoadTexture2DAsync(string resUrl, Action<Texture2D?, LoadEventData>? callback, object?[]? data) =>
        LoadChecked(resUrl, "png", "<color=red>加载 Texture2D Bundle 资源路径为空!!!</color>", callback, data);

    public static void LoadUIAsync(string resUrl, Action<AssetBundle?, LoadEventData>? callback, object?[]? data) =>
        LoadChecked(resUrl, "", "<color=red>加载 UI Bundle 资源路径为空!!!</color>", callback, data);

    /// <summary>Loads a package that is never unloaded and hands out its bundle; the payload gains the flag in front.</summary>
    public static void LoadForeverBundleAsync(string resUrl, Action<AssetBundle?, LoadEventData>? callback, object?[]? data)
    {
        // The flag takes slot 0 and shifts the caller's items by one: ["a", "b"] becomes [flag,
        // "a", "b"], so the callback finds "a" at index 1. Null data gives just the flag.
        var payload = new object?[(data?.Length ?? 0) + 1];
        payload[0] = LOAD_BUNDLE_FOREVER_FLAG;
        data?.CopyTo(payload, 1);
        LoadChecked(resUrl, "", "<color=red>加载 UI Bundle 资源路径为空!!!</color>", callback, payload);
    }

    /// <summary>
    /// The scene route in LoadAssetAsync is chosen by the package name starting with "scenes", not
    /// by this suffix.
    /// </summary>
    public static void LoadSceneAsync(string resUrl, Action<AssetBundle?, LoadEventData>? callback, object?[]? data) =>
        LoadChecked(resUrl, SCENE_SUFFIX, "<color=red>加载 Scene 资源路径为空!!!</color>", callback, data);

    // The scripts pass the payload as a table: its array part, in order.
    public static void LoadGameObjectAsync(string resUrl, Action<GameObject?, LoadEventData>? callback, LuaTable? data) => LoadGameObjectAsync(resUrl, callback, Payload(data));

    public static void LoadMusicAsync(string resUrl, Action<AudioClip?, LoadEventData>? callback, LuaTable? data) => LoadMusicAsync(resUrl, callback, Payload(data));

    public static void LoadSoundEffectAsync(string resUrl, Action<AudioClip?, LoadEventData>? callback, LuaTable? data) => LoadSoundEffectAsync(resUrl, callback, Payload(data));

    public static void LoadByteAsync(string resUrl, Action<TextAsset?, LoadEventData>? callback, LuaTable? data) => LoadByteAsync(resUrl, callback, Payload(data));

    public static void LoadTxtAsync(string resUrl, Action<TextAsset?, LoadEventData>? callback, LuaTable? data) => LoadTxtAsync(resUrl, callback, Payload(data));

    public static void LoadTextureAsync(string resUrl, Action<Texture?, LoadEventData>? callback, LuaTable? data) => LoadTextureAsync(resUrl, callback, Payload(data));

    public static void LoadTexture2DAsync(string resUrl, Action<Texture2D?, LoadEventData>? callback, LuaTable? data) => LoadTexture2DAsync(resUrl, callback, Payload(data));

    public static void LoadUIAsync(string resUrl, Action<AssetBundle?, LoadEventData>? callback, LuaTable? data) => LoadUIAsync(resUrl, callback, Payload(data));

    public static void LoadForeverBundleAsync(string resUrl, Action<AssetBundle?, LoadEventData>? callback, LuaTable? data) => LoadForeverBundleAsync(resUrl, callback, Payload(data));

    public static void LoadSceneAsync(string resUrl, Action<AssetBundle?, LoadEventData>? callback, LuaTable? data) => LoadSceneAsync(resUrl, callback, Payload(data));

    private static object?[] Payload(LuaTable? table)
    {
        if (table == null)
        {
            return [];
        }
        var items = new object?[table.Length];
        for (var i = 0; i < items.Length; i++)
        {
            // Lua arrays start at 1 and are keyed by number here, so items[0] takes table[1.0] and
            // items[1] takes table[2.0].
            items[i] = table[(double)(i + 1)];
        }
        return items;
    }

    public static void UnloadAsset(string resUrl, string suffix) => PackageManager.UnloadAsset(resUrl, suffix);

    /// <summary>
    /// Takes a resource path, not a package name, and the whole package it maps to is unloaded, not
    /// just the asset named.
    /// </summary>
    public static void UnloadPackage(string resUrl) => PackageManager.UnloadPackage(PackageManager.GetPackageName(resUrl));

    public static void UnloadAll() => PackageManager.UnloadAll();

    /// <summary>
    /// LoadAssetAsync reads data.Length on the result without a null test, so the payload object
    /// has to hold an array even for null input.
    /// </summary>
    public static LoadEventData ParseFrom(object?[]? data) => new(data);

    /// <summary>
    /// Whether a resource path stays inside the package tree: not rooted, no "." or ".." segment, no "\" or NUL,
    /// and not the bare "ui" or "scenes", whose package is not defined. The empty path is left to the loads.
    /// </summary>
    public static bool IsAcceptedPath(string resUrl)
    {
        if (resUrl.Length == 0)
        {
            return true;
        }
        // The separator test refuses "/a" on every platform; IsPathRooted adds the platform's own
        // forms, such as "C:/a" on Windows.
        if (resUrl.IndexOfAny(['\\', '\0']) >= 0 || resUrl.StartsWith(PATH_SEPARATOR) || Path.IsPathRooted(resUrl))
        {
            return false;
        }
        var lower = resUrl.ToLowerInvariant();
        // Whole segments are compared: "a/../b" is refused while "a/..b" passes. The bare names
        // are matched in lower case, so "UI" is refused too, but "ui/main" is accepted.
        return lower is not ("ui" or "scenes") && resUrl.Split(PATH_SEPARATOR).All(s => s is not ("." or ".."));
    }

    private static T? LoadAsset<T>(string resUrl, string suffix) where T : class
    {
        // Null becomes the empty path, since IsAcceptedPath reads Length and would throw.
        resUrl ??= "";
        if (!Accept(resUrl))
        {
            return null;
        }
        var package = PackageManager.CreatePackage(PackageManager.GetPackageName(resUrl));
        var assetName = PackageManager.GetAssetName(resUrl, suffix);
        // The cache is asked first, so a cached asset is returned, with one more reference, even
        // if the package file is gone; VGPackage.LoadAsset tests the file before anything else.
        var result = package.FindRes(assetName) != null ? package.GetAsset(assetName) : package.LoadAsset(assetName);
        return result as T;
    }

    /// <summary>
    /// For an empty path the callback gets null and the payload before this method returns, so
    /// callers must be ready for a callback during the call itself.
    /// </summary>
    private static void LoadChecked<T>(string resUrl, string suffix, string emptyMessage, Action<T?, LoadEventData>? callback, object?[]? data) where T : class
    {
        if (string.IsNullOrEmpty(resUrl))
        {
            VGLog.Error(emptyMessage);
            callback?.Invoke(null, ParseFrom(data));
            return;
        }
        LoadAsync(resUrl, suffix, callback, data);
    }

    private static void LoadAsync<T>(string resUrl, string suffix, Action<T?, LoadEventData>? callback, object?[]? data) where T : class
    {
        // Built before the path check so that a refused request still gives the caller its payload
        // back.
        var evData = ParseFrom(data);
        // Adapts the typed callback to the untyped one that packages store. A missing callback
        // becomes a no-op, which lets the code below call delivery without a null test.
        Action<object?, LoadEventData> delivery = callback == null ? static (_, _) => { } : (asset, ev) => callback(asset as T, ev);
        if (!Accept(resUrl))
        {
            delivery(null, evData);
            return;
        }
        LoadAssetAsync(resUrl, suffix, delivery, evData);
    }

    /// <summary>
    /// The order of the tests matters: flags, scene, cached asset, closed bundle, bundle packages,
    /// then a single asset. Each case returns, so delivery is handed on or called by one branch
    /// only.
    /// </summary>
    private static void LoadAssetAsync(string resUrl, string suffix, Action<object?, LoadEventData> delivery, LoadEventData evData)
    {
        var package = PackageManager.CreatePackage(PackageManager.GetPackageName(resUrl));
        var assetName = PackageManager.GetAssetName(resUrl, suffix);
        // Flags are applied before any load starts, because the package reads IsForverBundle to
        // decide between bundle and asset. Nothing here clears a mark, so it also governs later
        // requests to the same package.
        if (evData.data.Length > 0 && evData.data[0] != null)
        {
            // Compared as text, so a first item of any type counts as a flag when its ToString
            // matches; other values are plain payload.
            var flag = evData.data[0]!.ToString();
            if (flag == PRESTRAIN_FLAG)
            {
                package.IsAutoRelease = true;
            }
            else if (flag == LOAD_BUNDLE_FOREVER_FLAG)
            {
                package.IsForverBundle = true;
            }
        }
        // Scenes leave before the cache test because they deliver the bundle itself and never use
        // assetName.
        if (package.IsScene)
        {
            package.LoadSceneAsync(delivery, evData);
            return;
        }
        // A cached asset goes out at once and gains a reference, even in a package marked to hand
        // out its bundle, since this test comes first.
        if (package.FindRes(assetName) != null)
        {
            delivery(package.GetAsset(assetName), evData);
            return;
        }
        // With the bundle closed, the package opens it or, if it is already loading, queues this
        // request until the load ends.
        if (!package.IsLoadPackage)
        {
            package.LoadBundleAsync(assetName, delivery, evData);
            return;
        }
        if (package.IsUI || package.IsForverBundle)
        {
            // The bundle is handed out without touching any reference count; those belong to
            // cached assets only.
            delivery(package.GetBundle(), evData);
            return;
        }
        package.LoadAssetAsync(assetName, delivery, evData);
    }

    // The package name is checked too: the language code it may carry is a setting the scripts can change.
    private static bool Accept(string resUrl)
    {
        // The && keeps GetPackageName from running on a path that has already failed the first
        // check.
        if (IsAcceptedPath(resUrl) && IsAcceptedPath(PackageManager.GetPackageName(resUrl)))
        {
            return true;
        }
        // A NUL is written as the two visible characters \0 so that the log shows why the path was
        // refused.
        VGLog.Error("<color=red>Refused resource path</color> -> <color=yellow>{0}</color>", resUrl.Replace("\0", "\\0"));
        return false;
    }

    public override string ToString() => nameof(VGResource);
}
