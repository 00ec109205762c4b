using System.Collections;
using Vorn.Engine;

/// <summary>
/// One asset package: its bundle, the assets taken from it (with reference counts), the callbacks waiting for
/// asset loads and the requests that came while the bundle itself was loading. UI packages and never-unloaded
/// packages hand out the bundle itself. Main thread only; the asynchronous steps are frame-stepped routines on
/// <see cref="CoroutineManager"/>.
/// </summary>
public class VGPackage
{
    private readonly string _packageName;
    private string? _packagePath;
    public bool IsAutoRelease;
    public bool IsForverBundle;
    public bool Unloaded;
    private AssetBundle? _bundle;
    private readonly Dictionary<string, List<Action<object?, LoadEventData>?>> _loadCompleteDict = new(8);
    private readonly Dictionary<string, List<LoadEventData?>> _loadEvDataDic = new(8);
    private readonly List<string> _cacheAssetNameList = new();
    private readonly List<Action<object?, LoadEventData>?> _cacheCompleteList = new();
    private readonly List<LoadEventData> _cacheEvDataList = new();
    private List<VGRes> _cacheRes = new();
    public bool IsLoading;

    // Scene requests that came while the scene package was loading; they share its one bundle.
    private readonly List<(Action<object?, LoadEventData>? Callback, LoadEventData Data)> _sceneWaiters = new();

    private VGPackage(string packageName)
    {
        _packageName = packageName;
    }

    public static VGPackage Create(string packageName) => new(packageName);

    public string PackageName => _packageName;

    public string PackagePath => _packagePath ??= PackageManager.GetPackagePath(_packageName);

    public bool IsLoadPackage => _bundle != null;

    public bool IsCacheNeedLoad => _cacheAssetNameList.Count > 0;

    public bool IsUI => _packageName.StartsWith("ui", StringComparison.Ordinal);

    public bool IsScene => _packageName.StartsWith("scenes", StringComparison.Ordinal);

    /// <summary>UI and never-unloaded packages deliver the bundle rather than an asset.</summary>
    private bool HandsOutBundle => IsUI || IsForverBundle;

    /// <summary>The cached entries, in the order they were cached (tests and tools).</summary>
    internal IReadOnlyList<VGRes> CachedAssets => _cacheRes;

    public AssetBundle? GetBundle() => _bundle;

    public void SetBundle(AssetBundle? bundle) => _bundle = bundle;

    public VGRes? FindRes(string assetName) => _cacheRes.FirstOrDefault(r => r.ResName == assetName);

    public bool HasRes(string assetName) => FindRes(assetName) != null;

    public VGRes AddRes(string assetName, object? obj)
    {
        var res = new VGRes(assetName, obj);
        _cacheRes.Add(res);
        return res;
    }

    public void RemoveRes(VGRes res) => _cacheRes.Remove(res);

    /// <summary>The first cached entry's object, counting one more reference; none when not cached.</summary>
    public object? GetAsset(string assetName)
    {
        var res = FindRes(assetName);
        if (res == null)
        {
            return null;
        }
        res.IncRef();
        return res.GetRes();
    }

    /// <summary>Opens the bundle from the file's bytes at once; a file that is no package leaves it closed.</summary>
    public void LoadBundle()
    {
        _bundle = AssetPackFile.Open(PackagePath, _packageName);
        IsLoading = false;
    }

    public object? LoadAsset(string assetName)
    {
        if (!File.Exists(PackagePath))
        {
            VGLog.Error("<color=red>LoadBundle</color> PackagePath not exits!!! -> <color=yellow>{0}</color>", PackagePath);
            return null;
        }
        if (_bundle == null)
        {
            LoadBundle();
        }
        if (HandsOutBundle)
        {
            return _bundle;
        }
        if (FindRes(assetName) != null)
        {
            return GetAsset(assetName);
        }
        if (_bundle == null)
        {
            return null;
        }
        return AddRes(assetName, _bundle.LoadAsset(assetName)).GetRes();
    }

    public void LoadBundleAsync(string assetName, Action<object?, LoadEventData>? callback, LoadEventData evData)
    {
        if (!File.Exists(PackagePath))
        {
            VGLog.Error("<color=red>LoadBundleAsync</color> PackagePath not exits!!! -> <color=yellow>{0}</color>", PackagePath);
            Deliver(callback, null, evData);
            return;
        }
        if (IsLoading)
        {
            AddCache(assetName, callback, evData);
            return;
        }
        if (!HandsOutBundle)
        {
            AddCallback(assetName, callback, evData);
        }
        Start(BundleTask(assetName, callback, evData));
    }

    public void LoadAssetAsync(string assetName, Action<object?, LoadEventData>? callback, LoadEventData evData)
    {
        if (FindRes(assetName) != null)
        {
            Deliver(callback, GetAsset(assetName), evData);
            return;
        }
        AddCallback(assetName, callback, evData);
        Start(AssetTask(assetName));
    }

    /// <summary>
    /// Opens a scene package (no file test, no queue). A request while the package is loading joins that load
    /// instead of opening the same package a second time.
    /// </summary>
    public void LoadSceneAsync(Action<object?, LoadEventData>? callback, LoadEventData evData)
    {
        if (_bundle != null)
        {
            Deliver(callback, _bundle, evData);
            return;
        }
        _sceneWaiters.Add((callback, evData));
        if (_sceneWaiters.Count == 1)
        {
            Start(SceneTask());
        }
    }

    public void AddCallback(string assetName, Action<object?, LoadEventData>? callback, LoadEventData? evData)
    {
        if (!_loadCompleteDict.TryGetValue(assetName, out var callbacks))
        {
            _loadCompleteDict[assetName] = callbacks = new List<Action<object?, LoadEventData>?>();
            _loadEvDataDic[assetName] = new List<LoadEventData?>();
        }
        callbacks.Add(callback);
        _loadEvDataDic[assetName].Add(evData);
    }

    public void AddCache(string assetName, Action<object?, LoadEventData>? callback, LoadEventData evData)
    {
        _cacheAssetNameList.Add(assetName);
        _cacheCompleteList.Add(callback);
        _cacheEvDataList.Add(evData);
    }

    /// <summary>Drops one reference of the first entry of that name; true when that took the entry out of the cache.</summary>
    public bool UnloadRes(string assetName)
    {
        var res = FindRes(assetName);
        if (res == null)
        {
            return false;
        }
        if (res.DecRef() > 0)
        {
            return false;
        }
        res.Unload();
        RemoveRes(res);
        return true;
    }

    /// <summary>Closes the bundle (objects taken from it stay alive) and empties the cache; marks and waiting requests stay.</summary>
    public void UnloadAll()
    {
        if (_bundle != null)
        {
            _bundle.Unload(false);
            _bundle = null;
        }
        foreach (var res in _cacheRes)
        {
            res.Unload();
        }
        _cacheRes = new List<VGRes>();
        Unloaded = true;
    }

    public override string ToString() => _packageName;

    private IEnumerator BundleTask(string assetName, Action<object?, LoadEventData>? callback, LoadEventData evData)
    {
        if (_bundle == null)
        {
            var request = AssetBundle.LoadFromFileAsync(EngineHost.Current, PackagePath, _packageName);
            IsLoading = true;
            yield return request;
            IsLoading = false;
            if (!Opened(request))
            {
                if (HandsOutBundle)
                {
                    Deliver(callback, null, evData);
                }
                else
                {
                    FailWaiting(assetName);
                }
                FailQueue();
                yield break;
            }
        }
        if (HandsOutBundle)
        {
            Deliver(callback, _bundle, evData);
            Start(QueueTask());
            yield break;
        }
        Start(AssetTask(assetName));
        yield return null;
        Start(QueueTask());
    }

    private IEnumerator QueueTask()
    {
        for (var i = 0; i < _cacheAssetNameList.Count; i++)
        {
            if (i > 0)
            {
                yield return null;
            }
            if (HandsOutBundle)
            {
                Deliver(_cacheCompleteList[i], _bundle, _cacheEvDataList[i]);
            }
            else
            {
                LoadAssetAsync(_cacheAssetNameList[i], _cacheCompleteList[i], _cacheEvDataList[i]);
            }
        }
        yield return null;
        _cacheAssetNameList.Clear();
        _cacheCompleteList.Clear();
        _cacheEvDataList.Clear();
    }

    private IEnumerator AssetTask(string assetName)
    {
        if (_bundle == null)
        {
            yield break;
        }
        var request = _bundle.LoadAssetAsync(assetName);
        yield return request;
        AddRes(assetName, request.asset);
        if (!_loadCompleteDict.TryGetValue(assetName, out var callbacks))
        {
            yield break;
        }
        var evDatas = _loadEvDataDic[assetName];
        for (var i = 0; i < callbacks.Count; i++)
        {
            var callback = callbacks[i];
            var evData = evDatas[i];
            callbacks[i] = null;
            evDatas[i] = null;
            var res = FindRes(assetName);
            res?.IncRef();
            Deliver(callback, res?.GetRes(), evData ?? new LoadEventData());
        }
        if (_loadCompleteDict.TryGetValue(assetName, out var now) && ReferenceEquals(now, callbacks) && callbacks.All(c => c == null))
        {
            _loadCompleteDict.Remove(assetName);
            _loadEvDataDic.Remove(assetName);
        }
    }

    private IEnumerator SceneTask()
    {
        var request = AssetBundle.LoadFromFileAsync(EngineHost.Current, PackagePath, _packageName);
        IsLoading = true;
        yield return request;
        IsLoading = false;
        var opened = Opened(request);
        var waiters = _sceneWaiters.ToList();
        _sceneWaiters.Clear();
        foreach (var (callback, evData) in waiters)
        {
            Deliver(callback, opened ? _bundle : null, evData);
        }
        if (!opened)
        {
            FailQueue();
        }
    }

    // Takes the bundle of a finished file load; a bundle opened meanwhile by a synchronous load is kept instead.
    private bool Opened(AssetBundleCreateRequest request)
    {
        if (request.assetBundle == null)
        {
            VGLog.Error("Load Bundle From File Error : " + PackagePath + " (" + request.error + ")");
            return _bundle != null;
        }
        if (_bundle != null)
        {
            request.assetBundle.Unload(false);
            return true;
        }
        _bundle = request.assetBundle;
        return true;
    }

    // The requester of a failed bundle load gets none once and leaves the waiting list, so a later load does not call it again.
    private void FailWaiting(string assetName)
    {
        if (!_loadCompleteDict.Remove(assetName, out var callbacks))
        {
            return;
        }
        _loadEvDataDic.Remove(assetName, out var evDatas);
        for (var i = 0; i < callbacks.Count; i++)
        {
            if (callbacks[i] != null)
            {
                Deliver(callbacks[i], null, evDatas?[i] ?? new LoadEventData());
            }
        }
    }

    private void FailQueue()
    {
        var callbacks = _cacheCompleteList.ToList();
        var evDatas = _cacheEvDataList.ToList();
        _cacheAssetNameList.Clear();
        _cacheCompleteList.Clear();
        _cacheEvDataList.Clear();
        for (var i = 0; i < callbacks.Count; i++)
        {
            Deliver(callbacks[i], null, evDatas[i]);
        }
    }

    // A failing callback is logged and the other deliveries go on.
    private static void Deliver(Action<object?, LoadEventData>? callback, object? asset, LoadEventData evData)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback(asset, evData);
        }
        catch (Exception e)
        {
            VGLog.Exception(e);
        }
    }

    private static void Start(IEnumerator routine)
    {
        if (CoroutineManager.Instance is { } host)
        {
            host.StartCoroutine(routine);
        }
        else
        {
            EngineHost.Current.Coroutines.Start(routine);
        }
    }
}
