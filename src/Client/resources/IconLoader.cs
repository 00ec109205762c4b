using System.Collections;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Engine.Web;

/// <summary>
/// Fetches web pictures one request at a time and keeps every fetched picture in a pool keyed by its address
/// with a reference count; every 60 seconds the pictures nobody holds are disposed. Pictures are decoded off
/// the main thread; a header claiming more than <see cref="MaxSide"/> pixels a side or a body over
/// <see cref="MaxBytes"/> is refused undecoded. Only http and https addresses are fetched (the cache files
/// are read directly); anything else fails. A cache file that no longer decodes is deleted and the picture
/// fetched again.
/// </summary>
public class IconLoader : Component
{
    public const float MAX_POOL_CHECK_TIME = 60;

    public const string ObjectName = "IconLoader";

    public const int MaxSide = 2048;

    public const long MaxBytes = 4L * 1024 * 1024;

    public const float RequestTimeout = 30f;

    private static IconLoader? _instance;

    public readonly Queue<Icon> iconList = new();

    public readonly Dictionary<string, UITexture> pool = new(StringComparer.Ordinal);

    public bool loading;

    public float checkTime;

    /// <summary>The single loader; the first access makes the persistent scene object "IconLoader".</summary>
    public static IconLoader inst
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var go = new GameObject(EngineHost.Current, ObjectName);
                GameObject.DontDestroyOnLoad(go);
                _instance = go.AddComponent<IconLoader>();
            }
            return _instance;
        }
    }

    public static void ResetForTests()
    {
        _instance = null;
        IconCache.ResetForTests();
    }

    /// <summary>Queues a picture request; <paramref name="onSucceed"/> gets the picture already counted for it.</summary>
    public void LoadIcon(string url, Action<UITexture>? onSucceed, Action<string>? onFail)
    {
        var icon = Icon.Create();
        icon.url = url ?? "";
        icon.localUrl = IconCache.GetImageLocalPath(icon.url);
        icon.resUrl = IconCache.GetImageLoadPath(icon.url);
        icon.onSuccess = onSucceed;
        icon.onFail = onFail;
        iconList.Enqueue(icon);
        if (!loading)
        {
            StartCoroutine(RequestLoop());
        }
    }

    /// <summary>Each address of the dictionary that is in the pool: a negative count is raised to 0.</summary>
    public static void FreeIconDic(Dictionary<string, int> freeDic)
    {
        if (_instance == null)
        {
            return;
        }
        foreach (var url in freeDic.Keys)
        {
            if (_instance.pool.TryGetValue(url, out var texture) && texture.RefCount < 0)
            {
                texture.RefCount = 0;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void Update()
    {
        checkTime += Engine.Clock.deltaTime;
        if (checkTime >= MAX_POOL_CHECK_TIME)
        {
            checkTime = 0;
            SweepPool();
        }
        IconCache.Step(Engine.Clock.deltaTime);
    }

    /// <summary>Disposes every pooled picture whose count is exactly 0.</summary>
    public void SweepPool()
    {
        foreach (var (url, texture) in pool.Where(p => p.Value.RefCount == 0).ToArray())
        {
            texture.Dispose();
            VGLog.Debug("[Dispose Icon] : " + url);
            pool.Remove(url);
        }
    }

    private IEnumerator RequestLoop()
    {
        loading = true;
        while (iconList.Count > 0)
        {
            var icon = iconList.Dequeue();
            if (pool.TryGetValue(icon.url, out var pooled))
            {
                pooled.AddRef();
                Call(() => icon.onSuccess?.Invoke(pooled));
                continue;
            }
            if (!icon.IsWebLoad() || WebAddress.TryParse(icon.url, out _))
            {
                var request = PictureRequest.Get(icon.resUrl, MaxSide, MaxBytes, RequestTimeout, Engine);
                yield return request;
                if (!icon.IsWebLoad() && request.picture == null)
                {
                    // A cache file that no longer decodes would fail for ever: it goes, and the network is asked.
                    VGLog.Warn("load icon: the cache file is unreadable, fetched again > path : " + icon.resUrl + " (" + (request.error ?? request.DecodeError) + ")");
                    DeleteCacheFile(icon.localUrl);
                    icon.resUrl = icon.url;
                    request = PictureRequest.Get(icon.resUrl, MaxSide, MaxBytes, RequestTimeout, Engine);
                    yield return request;
                }
                Finish(icon, request.error, request.bytes, request.picture, request.DecodeError);
            }
            else
            {
                Finish(icon, "unsupported address", null, null, null);
            }
        }
        loading = false;
    }

    private void Finish(Icon icon, string? error, byte[]? bytes, Picture? picture, string? decodeError)
    {
        if (!string.IsNullOrEmpty(error))
        {
            VGLog.Error("load icon error ! " + error + " > path : " + icon.resUrl);
            Call(() => icon.onFail?.Invoke(error));
            return;
        }
        if (picture == null)
        {
            VGLog.Error("load icon error ! www.texture is null ! > path : " + icon.resUrl);
            if (decodeError != null)
            {
                VGLog.Warn("load icon: " + decodeError + " > path : " + icon.resUrl);
            }
            Call(() => icon.onFail?.Invoke("www.texture is null"));
            return;
        }
        icon.bytes = bytes;
        icon.texture = picture;
        IconCache.Cache(icon);
        var texture = new UITexture(picture) { RefCount = 1 };
        if (pool.TryGetValue(icon.url, out var replaced) && replaced != texture)
        {
            VGLog.Debug("[Replace Icon] : " + icon.url);
        }
        pool[icon.url] = texture;
        Call(() => icon.onSuccess?.Invoke(texture));
    }

    private static void DeleteCacheFile(string? path)
    {
        try
        {
            if (path != null)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Error("load icon: the unreadable cache file could not be deleted: " + path + " (" + e.Message + ")");
        }
    }

    // A callback's fault is logged and the loop goes on with the next request.
    private static void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            VGLog.Exception(e);
        }
    }
}
