using System.Collections;
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Net;

/// <summary>
/// The city's slots by id, filled from 5021 (descriptions) and 5002 (levels and flags), brought onto the city
/// scene's slot models one per frame when the scene has loaded and kept in step with later 5002s. It glides the
/// city camera on the scripts' command, turns taps on slot models into script events and answers the scripts'
/// queries. One instance for the run; every city event goes to the script module "CityManager".
/// </summary>
public class CityMap
{
    public const float normalZoom = 32;
    public const float focusZoom = 20;
    public const float moveMaxTime = 0.5f;

    /// <summary>A glide ends once the camera is this close to its target.</summary>
    public const float ArriveDistance = 0.2f;

    /// <summary>Smooth time of the glide's damped ease, in seconds.</summary>
    public const float SmoothTime = 0.1f;

    public const int SlotLayer = 8;

    private const string Scripts = "CityManager";

    private static CityMap? _inst;

    public static CityMap Inst => _inst ??= new CityMap();

    internal static void ResetForTests() => _inst = null;

    public Dictionary<int, CityMapObject> mapObjectDic = new();
    public bool initialization;

    private Camera? _camera;
    private TouchCamera? _touchCamera;
    private bool cameraMoving;
    private Vector3 cameraTargetPos;
    private Vector3 currentVelocity;
    private float cameraZoom;
    private float startMoveTime;
    private bool moveTargetFocus;
    private CityMapObject? moveTargetObject;
    private string moveFlag = "";
    private Transform? huntPoint;
    private Transform? visitorPoint;
    private TimerRoutine? _setUp;

    /// <summary>Loads an object template by asset name and calls back on the main thread (none when it is missing).</summary>
    internal Action<string, Action<GameObject?>> LoadTemplate { get; set; } =
        (art, done) => VGResource.LoadGameObjectAsync(art, (template, _) => done(template), (object?[]?)null);

    /// <summary>Whether a camera glide is in progress.</summary>
    public bool CameraMoving => cameraMoving;

    /// <summary>Set once the city scene's slots have been set up.</summary>
    public bool IsInit => initialization;

    // ---- messages ------------------------------------------------------------------------------------------

    /// <summary>5021: a fresh table of every slot's description; a city set up before is released first.</summary>
    public void Handle5021(CNetMessage msg)
    {
        if (initialization)
        {
            // The old slots' decorations would otherwise stay in the scene with nothing to release them.
            Release();
        }
        mapObjectDic.Clear();
        var count = msg.ReadInt();
        for (var i = 0; i < count && !msg.ReadFailed; i++)
        {
            var record = new CityBaseObject();
            record.Read(msg);
            if (msg.ReadFailed)
            {
                break;
            }
            if (mapObjectDic.ContainsKey(record.id))
            {
                VGLog.DebugError("city: message 5021 lists slot " + record.id + " twice; the later record replaces the earlier");
            }
            mapObjectDic[record.id] = new CityMapObject(false) { baseObject = record };
        }
    }

    /// <summary>5002: each named slot's level and flags (set-up slots refresh at once), then the scripts' refresh.</summary>
    public void Handle5002(CNetMessage msg)
    {
        var nBuild = msg.ReadInt();
        for (var i = 0; i < nBuild && !msg.ReadFailed; i++)
        {
            var id = msg.ReadInt();
            var level = msg.ReadInt();
            var canUpgrade = msg.ReadByte();
            if (msg.ReadFailed)
            {
                break;
            }
            Apply(id, "建筑视图数据错误 ： ", o =>
            {
                o.level = level;
                o.canUpgrade = canUpgrade;
            });
        }
        var nFac = msg.ReadFailed ? 0 : msg.ReadInt();
        for (var i = 0; i < nFac && !msg.ReadFailed; i++)
        {
            var id = msg.ReadInt();
            var level = msg.ReadInt();
            var premisePass = msg.ReadByte();
            var canUpgrade = msg.ReadByte();
            if (msg.ReadFailed)
            {
                break;
            }
            Apply(id, "设施视图数据错误 ： ", o =>
            {
                o.level = level;
                o.premisePass = premisePass;
                o.canUpgrade = canUpgrade;
            });
        }
        Util.CallMethod(Scripts, "RefreshAllObject");
    }

    private void Apply(int id, string unknown, Action<CityMapObject> set)
    {
        if (!mapObjectDic.TryGetValue(id, out var o))
        {
            VGLog.DebugError(unknown + id);
            return;
        }
        o.id = id;
        set(o);
        if (initialization && o.IsSetUp)
        {
            o.Refresh();
        }
    }

    // ---- set-up and frame -------------------------------------------------------------------------------

    /// <summary>The city scene has loaded: finds its points, then sets up one slot per frame and tells the scripts.</summary>
    public void Init(Camera? camera, TouchCamera? touchCamera)
    {
        _setUp?.Stop();
        initialization = true;
        cameraMoving = false;
        _camera = camera;
        _touchCamera = touchCamera;
        if (GameObject.Find("huntPoint") is { } hunt)
        {
            huntPoint = hunt.transform;
        }
        else
        {
            VGLog.DebugError("没有找到 Hunt Point!!!!");
        }
        if (GameObject.Find("visitorPoint") is { } visitor)
        {
            visitorPoint = visitor.transform;
        }
        else
        {
            VGLog.DebugError("没有找到 Visitor Point!!!!");
        }
        var routine = SetUpSlots(mapObjectDic.Values.ToList());
        // The first slot is set up at once, the others at the ends of the following frames.
        if (routine.MoveNext())
        {
            _setUp = EngineHost.Current.Timers.StartRoutine(routine);
        }
    }

    private IEnumerator SetUpSlots(List<CityMapObject> slots)
    {
        foreach (var o in slots)
        {
            if (!initialization)
            {
                yield break;
            }
            // A slot no 5002 has named yet still has its description's id.
            var id = o.id != 0 ? o.id : o.baseObject?.id ?? 0;
            var node = GameObject.Find("pos_" + id);
            if (node == null)
            {
                VGLog.DebugError("初始化建筑错误： " + id);
                continue;
            }
            node.layer = SlotLayer;
            o.component = node.GetComponentInChildren<CityObjectComponent>();
            if (o.component != null)
            {
                o.Init();
            }
            else
            {
                VGLog.DebugError("初始化建筑错误： " + id);
            }
            // The wait after the last slot is the one frame the scripts' notice comes after.
            yield return null;
        }
        _setUp = null;
        Util.CallMethod(Scripts, "OnInit");
    }

    public void Tick()
    {
        foreach (var o in mapObjectDic.Values.ToList())
        {
            o.Tick();
        }
        if (!cameraMoving || _camera == null || _camera.gameObject.IsDestroyed)
        {
            return;
        }
        var clock = EngineHost.Current.Clock;
        var t = _camera.transform;
        if (Vector3.Distance(t.position, cameraTargetPos) < ArriveDistance || clock.realtimeSinceStartup - startMoveTime >= moveMaxTime)
        {
            cameraMoving = false;
            t.position = cameraTargetPos;
            SetZoom(cameraZoom);
            ReportGlideEnd();
            return;
        }
        t.position = SmoothDamp(t.position, cameraTargetPos, ref currentVelocity, SmoothTime, clock.deltaTime);
        if (_touchCamera != null)
        {
            SetZoom(_touchCamera.CamZoom + (cameraZoom - _touchCamera.CamZoom) * 0.2f);
        }
    }

    private void SetZoom(float zoom)
    {
        if (_touchCamera != null)
        {
            _touchCamera.CamZoom = zoom;
        }
    }

    private void ReportGlideEnd()
    {
        if (moveTargetObject != null)
        {
            if (moveTargetFocus)
            {
                moveTargetObject.OnCameraFocusObject(moveFlag);
            }
            else
            {
                moveTargetObject.OnCameraMoveObject(moveFlag);
            }
        }
        else if (!moveTargetFocus)
        {
            Util.CallMethod(Scripts, "OnCameraMovePos", moveFlag);
        }
    }

    /// <summary>The critically damped ease toward a target, with no speed limit; it never overshoots.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        var output = target + (change + temp) * e;
        if (Vector3.Dot(target - current, output - target) > 0)
        {
            output = target;
            velocity = deltaTime > 0 ? (output - target) / deltaTime : Vector3.Zero;
        }
        return output;
    }

    // ---- taps ---------------------------------------------------------------------------------------------

    /// <summary>A tap on a slot model: the slot's script event (not during a glide), and the model's flash.</summary>
    public void OnClick(GameObject? obj)
    {
        if (cameraMoving || obj == null || obj.GetComponent<CityObjectComponent>() is not { } component)
        {
            return;
        }
        if (GetMapObject(component.Id) is not { } o)
        {
            return;
        }
        o.OnClick();
        FlashColorUtils.FlashObject(obj, o.GetDefaultColor(), new Vector4(0.5f, 0.5f, 0.5f, 1));
    }

    // ---- release ------------------------------------------------------------------------------------------

    /// <summary>Ends a set-up still running and takes every slot's decorations away; the table stays.</summary>
    public void Release()
    {
        initialization = false;
        cameraMoving = false;
        _setUp?.Stop();
        _setUp = null;
        foreach (var o in mapObjectDic.Values)
        {
            o.Release();
        }
        Util.CallMethod(Scripts, "OnRelease");
    }

    /// <summary>Forgets the slots; before every re-login, account switch and new game.</summary>
    public void Clear()
    {
        initialization = false;
        Release();
        mapObjectDic.Clear();
    }

    // ---- glides -------------------------------------------------------------------------------------------

    public void MoveCameraToEnterObject(int id, string moveFlag)
    {
        if (GetMapObject(id) is { component: { } c } o)
        {
            StartGlide(true, o, c.CameraOffset, focusZoom, moveFlag);
        }
    }

    public void MoveCameraToObject(int id, string moveFlag)
    {
        if (GetMapObject(id) is { component: { } c } o)
        {
            StartGlide(false, o, c.CameraOffset, normalZoom, moveFlag);
        }
    }

    public void MoveCameraToPos(Vector3 tp, string moveFlag) => StartGlide(false, null, tp, normalZoom, moveFlag);

    /// <summary>Zooms back out over the last target; the id is not read.</summary>
    public void CancelCameraFocus(int id) => StartGlide(false, null, cameraTargetPos, normalZoom, moveFlag);

    private void StartGlide(bool focus, CityMapObject? target, Vector3 position, float zoom, string? flag)
    {
        cameraMoving = true;
        startMoveTime = EngineHost.Current.Clock.realtimeSinceStartup;
        moveTargetFocus = focus;
        moveTargetObject = target;
        cameraTargetPos = position;
        cameraZoom = zoom;
        moveFlag = flag ?? "";
    }

    public void SetEnableCamera(bool enable)
    {
        if (_touchCamera != null)
        {
            _touchCamera.enabled = enable;
        }
    }

    // ---- queries and commands by id -----------------------------------------------------------------------

    public CityMapObject? GetMapObject(int id)
    {
        if (mapObjectDic.TryGetValue(id, out var o))
        {
            return o;
        }
        VGLog.DebugError(">>>>>>>>>>>获取建筑失败 ：  " + id);
        return null;
    }

    public int GetMapObjectLevel(int id) => GetMapObject(id) is { noneObject: false } o ? o.level : -1;

    public int GetMapObjectMaxLevel(int id) => GetMapObject(id) is { noneObject: false, baseObject: { } b } ? b.maxLevel : -1;

    public string GetMapObjecName(int id) => GetMapObject(id) is { noneObject: false, baseObject: { } b } ? b.name : "ErrorName";

    public void RefreshHint(int id)
    {
        if (GetMapObject(id) is { noneObject: false } o)
        {
            o.RefreshHint();
        }
    }

    public Vector3 GetHintPosition(int id) => GetMapObject(id) is { noneObject: false } o ? o.GetHintPosition() : Vector3.Zero;

    public void SetFocusView(int id)
    {
        if (GetMapObject(id) is { noneObject: false } o)
        {
            o.SetFocusView();
        }
    }

    public void CancelFocusView(int id)
    {
        if (GetMapObject(id) is { noneObject: false } o)
        {
            o.CancelFocusView();
        }
    }

    public void SetAllPointActive(bool flag)
    {
        foreach (var o in mapObjectDic.Values.Where(o => !o.noneObject))
        {
            if (flag)
            {
                o.CancelFocusView();
            }
            else
            {
                o.SetFocusView();
            }
        }
    }

    public Transform? GetHuntPoint() => huntPoint;

    public Transform? GetVisitorPoint() => visitorPoint;

    public void ShowUpgradeEffect(int id) => GetMapObject(id)?.ShowUpgradeEffect();

    public void SetTFlag(int id, bool active) => GetMapObject(id)?.SetTFlag(active);
}
