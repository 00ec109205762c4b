using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The scene logic of the world map: loads "WorldMap", sets the scene up when it has loaded, keeps the open map
/// menu on its anchor and glides the camera away from the screen edges, takes the taps and drags of the touch
/// camera, and bridges the native map to the script pages (the map menu and the main HUD).
/// </summary>
public partial class WorldMapLogic : LogicBase
{
    public const string SceneName = "WorldMap";

    /// <summary>Number of cells of the world map (999 by 999); map ids run from 0 to one less.</summary>
    public const int CellCount = 999 * 999;

    /// <summary>Seconds after the last drag ends before the area around the new centre is asked for.</summary>
    public const float DragEndDelay = 0.8f;

    /// <summary>The most the edge pan's target moves ahead of the camera per frame.</summary>
    public const float EdgePanStep = 2f;

    /// <summary>A camera this close to the edge pan's target stops.</summary>
    public const float EdgePanStop = 0.1f;

    public const float EdgePanSmoothTime = 0.1f;

    /// <summary>Range of the march lines asked for around the centre of the view.</summary>
    public const int PawnLineRange = 20;

    public MapLogic mapLogic;
    public GFormationManage? formationManager;
    public MiniMap miniMapLogic;
    public Transform? cityParent;
    public Transform? monsterParent;
    public Transform? allianceParent;
    public Transform? minesParent;
    public Transform? allianceNpcParent;
    public Transform? nameLevelParent;
    public Transform? regionLineParent;
    public Transform? otherParent;
    public Transform? pawnLineParent;
    public Transform? terrainParent;
    public Transform? miniMapParent;
    public GameThread m_iGameThread;
    public WorldMessage worldMsg;
    public HexGrid? m_HexGrid;
    public GameObject? HexGoPrefab;
    public GameObject? TestHexGoPrefab;

    /// <summary>Cell records that the scripts make and keep; emptied after every preload.</summary>
    public Dictionary<int, CellInfo> mapCellInfoList;

    /// <summary>Camera position minus the ground point under the centre of the view, measured at level load.</summary>
    internal Vector3 groundCamOffset;

    /// <summary>A jump is pending for the next level load, to <see cref="gotoID"/>.</summary>
    public bool gotoTag;
    public int gotoID = -1;
    public long marchTargetID;
    public bool m_bCameraMoving;

    /// <summary>The edge pan watches <see cref="m_vCheckPos"/>, the anchor of the open map menu.</summary>
    public bool m_bCheckCamera;
    public Vector3 m_vCheckPos;

    /// <summary>A move of the own city succeeded and its effect is still to be shown.</summary>
    public bool moveCityByte;

    internal Vector3 camSmoothDampV;

    /// <summary>The main camera of the world scene, taken at level load.</summary>
    public Camera? MainCamer;
    internal Vector3 vTargetPosForCamera;
    private TouchInputController? _touchInput;
    private TouchCamera? _touchCamera;

    /// <summary>Border piece by six-bit neighbour mask, made afresh at every <see cref="Init"/>.</summary>
    public Dictionary<int, TypeDirection>? dicFeture;

    // The timer service keys its timers by callback; one delegate keeps the drag timer's key stable.
    private readonly UITimerCallback _dragEnd;

    public WorldMapLogic(GameThread iGame)
    {
        mapCellInfoList = new Dictionary<int, CellInfo>();
        gotoID = -1;
        vTargetPosForCamera = Vector3.Zero;
        m_iGameThread = iGame;
        worldMsg = new WorldMessage(this);
        mapLogic = MapLogic.Create(this);
        miniMapLogic = new MiniMap(this, mapLogic);
        _dragEnd = DragEndCallBack;
    }

    /// <summary>The script functions the world map calls; tests put a recording one in.</summary>
    internal WorldMapScripts Scripts { get; set; } = new();

    public Dictionary<int, CellInfo> CellInfoList => mapCellInfoList;

    /// <summary>The pan and zoom camera of the world scene; none before the scene has loaded.</summary>
    public TouchCamera? iMobileTouchCamera => _touchCamera;

    private static EngineHost Host => EngineHost.Current;

    private MainUI? Hud => m_iGameThread.MAINUI;

    // ---- life cycle -------------------------------------------------------------------------------------

    public override void Init()
    {
        base.Init();
        dicFeture = TypeDirection.CreateDirectionDic();
        m_iGameThread.LoadScene(SceneName);
    }

    public override bool HandleMessage(CNetMessage iMsg) => worldMsg.HandleMessage(iMsg);

    public override void OnLevelLoaded(int nScene)
    {
        VGLog.Debug("大地图加载完成1");
        m_HexGrid = FindOrCreateGrid();
        MainCamer = Camera.main;
        groundCamOffset = MainCamer != null && GroundUnder(MainCamer, MainCamer.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0))) is { } ground
            ? MainCamer.transform.position - ground
            : Vector3.Zero;
        HexGoPrefab = VGResource.LoadGameObject("Hex_WorldMap");
        TestHexGoPrefab = VGResource.LoadGameObject("test/Hex_Build");
        SetUpTouch();
        if (gotoTag && gotoID != -1)
        {
            MoveCameraToCityIndex(gotoID);
            gotoID = -1;
            gotoTag = false;
        }
        else
        {
            MoveCameraToCity();
        }
        formationManager = GFormationManage.Create(this);
        // The preload hides the loading page the scene switch left up, then the map starts.
        Prestrain.Ins.Load(Prestrain.SceneLogicType.World, OnPreloadComplete);
    }

    // The touch callbacks stay with the scene's camera: they go when the scene goes.
    private void SetUpTouch()
    {
        _touchCamera = MainCamer?.GetComponent<TouchCamera>();
        _touchInput = MainCamer?.GetComponent<TouchInputController>();
        if (_touchInput == null)
        {
            return;
        }
        _touchInput.OnInputClick += OnInputClick;
        _touchInput.OnDragStart += OnDragStart;
        _touchInput.OnDragStop += OnDragStop;
        _touchInput.OnDragUpdate += OnDragUpdate;
    }

    /// <summary>Where a ray meets the horizontal plane through the origin; none when it runs beside or away from it.</summary>
    private static Vector3? GroundUnder(Camera camera, Ray ray)
    {
        if (MathF.Abs(ray.direction.Y) < 1e-6f)
        {
            return null;
        }
        var t = -ray.origin.Y / ray.direction.Y;
        return t < 0 ? null : ray.GetPoint(t);
    }

    /// <summary>The grid lives on the persistent object "HexGrid"; the first visit makes it.</summary>
    private static HexGrid FindOrCreateGrid()
    {
        var go = GameObject.Find(HexGrid.ObjectName);
        if (go?.GetComponent<HexGrid>() is { } existing)
        {
            return existing;
        }
        go ??= new GameObject(HexGrid.ObjectName);
        return go.AddComponent<HexGrid>();
    }

    private void OnPreloadComplete()
    {
        VGLog.Debug("大地图预加载资源完成");
        mapCellInfoList.Clear();
        Hud?.SetCutUICon(POPUP_UI_TYPE.SwitchMap, string.Empty);
        cityParent = FindLayer("Citys");
        monsterParent = FindLayer("Monsters");
        allianceParent = FindLayer("Alliances");
        allianceNpcParent = FindLayer("AllianceNpc");
        minesParent = FindLayer("Mines");
        nameLevelParent = FindLayer("NameLevel");
        pawnLineParent = FindLayer("PawnLine");
        otherParent = FindLayer("Other");
        regionLineParent = FindLayer("RegionLine");
        terrainParent = FindLayer("Terrain");
        miniMapParent = FindLayer("minimap");
        miniMapLogic.Init();
        mapLogic.RequestMapArea(1);
        mapLogic.RequestPawnLine(PawnLineRange);
        Scripts.OnLevelLoaded(1);
    }

    private static Transform? FindLayer(string name) => GameObject.Find(name)?.transform;

    public override void Tick(float deltaTime)
    {
        base.Tick(deltaTime);
        if (mapLogic.GetFollowGameObject() is { } followed)
        {
            MoveCamerToPos(followed.transform.position);
        }
        mapLogic.Tick(deltaTime);
        if (MainCamer == null || MainCamer.gameObject.IsDestroyed)
        {
            return;
        }
        if (UIMapMenuIsShow())
        {
            KeepMenuOnAnchor(MainCamer);
        }
        if (m_bCheckCamera && m_vCheckPos != Vector3.Zero)
        {
            EdgePan(MainCamer, deltaTime);
        }
    }

    // The open menu stays centred on its anchor: the followed troop for a troop menu, else the checked point.
    private void KeepMenuOnAnchor(Camera camera)
    {
        Vector3 anchor;
        if (UIMapMenuGetType() == (int)MAPMENU_TYPE.TROOPS)
        {
            if (mapLogic.GetFollowGameObject() is not { } followed)
            {
                return;
            }
            anchor = followed.transform.position;
        }
        else
        {
            anchor = m_vCheckPos;
        }
        var screen = camera.WorldToScreenPoint(anchor);
        var local = Host.UIRoot.GlobalToLocal(new Vector2(screen.X, camera.pixelHeight - screen.Y));
        UIMapMenuSetXY(local.X - UIMapMenuGetWidth() * 0.5f, local.Y - UIMapMenuGetHeight() * 0.5f);
    }

    // The camera glides until the menu's anchor has left the bands along the screen's edges.
    private void EdgePan(Camera camera, float deltaTime)
    {
        var screen = camera.WorldToScreenPoint(m_vCheckPos);
        var cameraTransform = camera.transform;
        if (!IsNearEdge(screen.X, screen.Y, camera.pixelWidth, camera.pixelHeight))
        {
            m_bCameraMoving = false;
            vTargetPosForCamera = Vector3.Zero;
            return;
        }
        var destination = new Vector3(m_vCheckPos.X, 0, m_vCheckPos.Z) + groundCamOffset;
        vTargetPosForCamera = VectorMath.MoveTowards(cameraTransform.position, destination, EdgePanStep);
        m_bCameraMoving = true;
        if (Vector3.Distance(cameraTransform.position, vTargetPosForCamera) <= EdgePanStop)
        {
            m_bCameraMoving = false;
            return;
        }
        cameraTransform.position = VectorMath.SmoothDamp(cameraTransform.position, vTargetPosForCamera, ref camSmoothDampV, EdgePanSmoothTime, deltaTime);
    }

    public override void Release()
    {
        base.Release();
        marchTargetID = 0;
        ClearCameraCheck();
        UIMapMenuHide();
        mapLogic.Release();
    }

    public void ClearCameraCheck()
    {
        m_bCameraMoving = false;
        m_bCheckCamera = false;
        m_vCheckPos = Vector3.Zero;
        vTargetPosForCamera = Vector3.Zero;
    }

    // ---- taps and drags ---------------------------------------------------------------------------------

    private Vector3 Pointer => _touchInput?.PointerPosition ?? Vector3.Zero;

    private Ray? PointerRay() => MainCamer is { } camera && !camera.gameObject.IsDestroyed ? camera.ScreenPointToRay(Pointer) : null;

    private void OnInputClick(Vector3 clickScreenPosition, bool isDoubleClick, bool isLongTap)
    {
        if (IsShowMiniMap())
        {
            MiniMapTap();
            return;
        }
        if (Host.UIRoot.IsTouchOnUI)
        {
            return;
        }
        if (mapLogic.IsStructureShow())
        {
            mapLogic.CleanBuildStructure();
            SetDragSuspended(false);
        }
        else if (mapLogic.IsPreviewShow())
        {
            mapLogic.CleanPreviewObject();
            SetDragSuspended(false);
        }
        if (UIMapMenuIsShow())
        {
            // The tap only closes the menu.
            mapLogic.SetSelectLandNameActive(true);
            UIMapMenuHide();
            mapLogic.HideSingleGrid();
            mapLogic.CleanSelect();
            return;
        }
        HandleInput();
    }

    /// <summary>A tap on the map: the cell or object under the pointer, or the formation ground's panel.</summary>
    public void HandleInput()
    {
        if (GetLoadingComVisible() || Host.UIRoot.IsTouchOnUI)
        {
            return;
        }
        HideGuideWorldGo();
        if (PointerRay() is not { } ray)
        {
            return;
        }
        if (!Physics.Raycast(ray, out var hit))
        {
            if (formationManager is { isShow: true })
            {
                formationManager.CheckFuctionPanelVisible();
            }
            return;
        }
        mapLogic.OnClickMapLand(hit);
        if (formationManager is { isShow: true })
        {
            formationManager.OnClickLand(hit);
        }
    }

    // Each drag first does nothing while the mini map shows, and closes the map menu when it shows.
    private bool DragBegins()
    {
        if (IsShowMiniMap())
        {
            return false;
        }
        if (UIMapMenuIsShow())
        {
            UIMapMenuHide();
        }
        return true;
    }

    private void OnDragStart(Vector3 pos, bool isLongTap)
    {
        if (!DragBegins())
        {
            return;
        }
        m_bCheckCamera = false;
        vTargetPosForCamera = Vector3.Zero;
        if (PointerRay() is { } ray)
        {
            mapLogic.StructureOnDragStart(ray);
            mapLogic.PreviewOnDragStart(ray);
        }
    }

    private void OnDragUpdate(Vector3 dragPosStart, Vector3 dragPosCurrent, Vector3 correctionOffset)
    {
        if (!DragBegins())
        {
            return;
        }
        if (PointerRay() is { } ray)
        {
            mapLogic.StructureOnDrag(ray);
            mapLogic.PreviewOnDrag(ray);
        }
    }

    private void OnDragStop(Vector3 dragStopPos, Vector3 dragFinalMomentum)
    {
        if (!DragBegins())
        {
            return;
        }
        if (PointerRay() is { } ray)
        {
            mapLogic.StructureOnDragEnd(ray);
            mapLogic.PreviewOnDragEnd(ray);
        }
        ArmDragEndTimer();
    }

    private void SetDragSuspended(bool suspended)
    {
        if (_touchCamera != null)
        {
            _touchCamera.DragSuspended = suspended;
        }
    }

    public void OnLongPress(Ray ray)
    {
    }

    /// <summary>
    /// A drag has ended: the area request waits until no drag has ended for 0.8 s, so a run of drags asks once.
    /// </summary>
    internal void ArmDragEndTimer()
    {
        var timers = Host.Timers;
        if (timers.Exists(_dragEnd))
        {
            timers.Remove(_dragEnd);
        }
        timers.Add(DragEndDelay, 1, _dragEnd);
    }

    /// <summary>The drag timer: asks for the area and the marches around the new centre, unless the map has gone.</summary>
    public void DragEndCallBack(object? param)
    {
        if (m_iGameThread.GetSceneType() != GameThread.SCENE_LOGIN_TYPE.WORLD || IsShowMiniMap())
        {
            return;
        }
        mapLogic.RequestMapArea(1);
        mapLogic.RequestPawnLine(PawnLineRange);
    }

    // ---- the edge pan -----------------------------------------------------------------------------------

    /// <summary>
    /// Whether a screen point (pixels, origin bottom left) lies in the bands along the edges that the edge pan
    /// keeps the menu's anchor out of: the left fifth, the bottom 40 %, and 150 pixels at the right and top.
    /// </summary>
    public static bool IsNearEdge(float sx, float sy, int screenWidth, int screenHeight) =>
        sx < screenWidth / 5 || sy < screenHeight / 2.5 || sx > screenWidth - 150 || sy > screenHeight - 150;

    // ---- the map menu -----------------------------------------------------------------------------------

    public bool UIMapMenuIsShow() => Scripts.MapMenuIsShowUI();

    public int UIMapMenuGetType() => Scripts.MapMenuGetType();

    public float UIMapMenuGetWidth() => Scripts.MapMenuGetWidth();

    public float UIMapMenuGetHeight() => Scripts.MapMenuGetHeight();

    public void UIMapMenuSetXY(float x, float y) => Scripts.MapMenuSetXY(x, y);

    public void UIMapMenuHide() => Scripts.MapMenuCloseMenu();

    /// <summary>The menu page has opened: a troop menu follows its troop, so the edge pan stays off.</summary>
    public void UIMapMenuOnShow(int type)
    {
        if (type == (int)MAPMENU_TYPE.TROOPS)
        {
            m_vCheckPos = Vector3.Zero;
            m_bCheckCamera = true;
        }
        else
        {
            m_bCheckCamera = false;
        }
    }

    /// <summary>The menu page has closed: the gesture that closed it must not pan the map.</summary>
    public void UIMapMenuOnHide()
    {
        m_bCheckCamera = false;
        SetDragSuspended(true);
        mapLogic.SetSelectLandNameActive(true);
        mapLogic.CleanSelect();
        mapLogic.HideSingleGrid();
    }

    // ---- the HUD ----------------------------------------------------------------------------------------

    public bool IsShowMiniMap() => miniMapLogic.IsShowMiniMap;

    public void SetWorldMapLoadingCom(bool flag) => Hud?.VisibleLoadingCom(flag);

    public bool GetLoadingComVisible() => Hud?.GetLoadingComVisible() ?? false;

    /// <summary>
    /// The HUD's finder for the cell at the centre of the view: its coordinates when it lies within 10 units of
    /// the own city, else the compass toward it.
    /// </summary>
    public void SetFindCom(int centerID)
    {
        if (IsShowMiniMap() || centerID < 0 || centerID >= CellCount)
        {
            return;
        }
        var dis = GetDistanceByID(centerID);
        var hud = Hud;
        hud?.SetNoiseState(dis);
        if (dis <= 10)
        {
            hud?.HideFindeCom();
            hud?.SetFindComXY(centerID);
            return;
        }
        var ang = AngleBetween(CityInfo.Instance.CityHexIndex, centerID);
        if (ang != -1)
        {
            hud?.SetCompassRotation(ang, centerID, dis);
        }
    }

    /// <summary>The world distance from the own city's cell to the cell of a map id.</summary>
    public float GetDistanceByID(int mapID) => GetDistanceByID(CityInfo.Instance.CityHexIndex, mapID);

    /// <summary>The world distance between two cells; 0 when either lies outside the grid.</summary>
    public float GetDistanceByID(int center, int mapID) =>
        CellPosition(center) is { } a && CellPosition(mapID) is { } b ? Vector3.Distance(a, b) : 0f;

    /// <summary>
    /// The compass angle in degrees from one cell to another, measured against +z and signed by the side; -1
    /// when either id lies outside the grid.
    /// </summary>
    public float AngleBetween(int fromID, int targetID)
    {
        if (CellPosition(fromID) is not { } from || CellPosition(targetID) is not { } target)
        {
            return -1;
        }
        var d = from - target;
        var r = new Vector3(0, 0, -target.Z);
        var a = UnsignedAngle(r, d);
        return Vector3.Cross(r, d).Y < 0 ? -a : a;
    }

    private static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        var cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>The centre of a cell by map id, from the grid when the map has one; none outside the grid.</summary>
    private Vector3? CellPosition(int mapId) => Cells[mapId]?.pos;

    /// <summary>The cells of the grid when the map has one, else the same arithmetic without it.</summary>
    internal HexCellArray Cells => m_HexGrid?.cells ?? StandardCells;

    // The cell geometry is pure arithmetic, so the HUD's finder works before the first map load made the grid.
    private static readonly HexCellArray StandardCells = new(999, 999);

    public void CheckAlliacneGuide(int centerID) => Scripts.CheckAlliacneGuide(centerID);

    // ---- camera placement -------------------------------------------------------------------------------

    /// <summary>Puts the camera where it shows that ground point at the centre, as the scene's camera does at load.</summary>
    public void MoveCamerToPos(Vector3 vPos)
    {
        if (MainCamer != null && !MainCamer.gameObject.IsDestroyed)
        {
            MainCamer.transform.position = vPos + groundCamOffset;
        }
    }

    /// <summary>The view over the own city; a city id outside the grid leaves the camera where it is.</summary>
    public void MoveCameraToCity()
    {
        var city = CityInfo.Instance.CityHexIndex;
        if (CellPosition(city) is not { } pos)
        {
            VGLog.DebugError("MoveCameraToCity Error mapId = " + city);
            return;
        }
        MoveCamerToPos(pos);
    }

    /// <summary>The camera position that shows a cell at the given height.</summary>
    public Vector3 GetCameraToPos(int mapID, float z)
    {
        var pos = CellPosition(mapID) ?? Vector3.Zero;
        return new Vector3(pos.X + groundCamOffset.X, z, pos.Z + groundCamOffset.Z);
    }

    /// <summary>
    /// Moves the view to a cell. From another scene the switch comes first and the jump waits for the world
    /// map's scene (<see cref="gotoTag"/>), since no camera of it exists yet.
    /// </summary>
    public void MoveCameraToCityIndex(int mapID)
    {
        if (m_iGameThread.GetCurrentLogic() != this)
        {
            gotoTag = true;
            gotoID = mapID;
            m_iGameThread.SwitchMap();
            return;
        }
        if (mapID <= 0 || mapID >= CellCount)
        {
            VGLog.DebugError("MoveCameraToCityIndex Error mapId = " + mapID);
            return;
        }
        if (CellPosition(mapID) is { } pos)
        {
            MoveCamerToPos(pos);
        }
        mapLogic.RequestMapArea(1);
        RequestPawnLine();
    }

    // ---- members that forward ---------------------------------------------------------------------------

    public void OpenMarchManagerList() => UIManager.Inst.OpenUI(UINewNames.UIMarchManagerList);

    public void RefreshCityInfo() => Scripts.RefreshCityInfo();

    public void SwitchMap()
    {
        Scripts.HideMainUIGuide();
        m_iGameThread.SwitchMap();
    }

    public void DelectPawnLineWithTeamId(long teamId) => mapLogic.DelectPawnLineWithTeamId(teamId);

    public void CleanSelect() => mapLogic.CleanSelect();

    public void SetSelectPawnLine(long pawnLineId) => mapLogic.SetSelectPawnLine(pawnLineId);

    /// <summary>The id of the selected march line; 0 when none is selected.</summary>
    public long GetSelectID() => mapLogic.GetSelectID();

    /// <summary>March lines around the centre of the view, range 20.</summary>
    public void RequestPawnLine() => mapLogic.RequestPawnLine(PawnLineRange);

    public void RequestMapInfo()
    {
        mapLogic.RequestMapArea(1);
        mapLogic.RequestPawnLine(PawnLineRange);
    }

    public void RequestMapInfo(int index) => mapLogic.RequestMapOnly(index);

    /// <summary>The building mark timer's callback, with the boxed map id.</summary>
    internal void RequestMapInfo(object? param)
    {
        if (param is int index)
        {
            mapLogic.RequestMapOnly(index);
        }
    }

    public bool CacheHaveLand(int mapId) => mapLogic.CacheHaveLand(mapId);

    /// <summary>The cell under the centre of the view, -1 when none.</summary>
    public int GetMapCenterID() => mapLogic.GetCenterHexIndex();

    public void SetGuideWorldGo(int mapId) => mapLogic.SetGuideWorldGoCallBack(mapId);

    public void HideGuideWorldGo() => mapLogic.guideWorldGo?.SetActive(false);

    public void HideMiniMap() => miniMapLogic.Hide();

    public void MiniMapShow() => miniMapLogic.Show();

    public void SetMinimapState(int state)
    {
        if (IsShowMiniMap())
        {
            miniMapLogic.SetState(state);
        }
    }

    /// <summary>A load payload holding a copy of the array.</summary>
    public static LoadEventData GetNewEvData(object[] obj) => new((object?[])obj.Clone());

    public void HandleAlliancePoints(CNetMessage msg)
    {
    }

    public void OnMouseWheel(float fValue)
    {
    }

    /// <summary>Opens the menu of a cell from a list or a link; the cell must be in the cache, which comes later.</summary>
    public void GotoLandObjectOpenMenu(int mapId)
    {
    }

    public void SetAllianceGuideShow(int mapId, bool visible)
    {
        if (!mapLogic.CacheHaveLand(mapId))
        {
            VGLog.Warn("mapId not found! mapId : " + mapId);
        }
    }

    // ---- the formation ground ---------------------------------------------------------------------------

    public void ShowFormationGround(bool edit, Action? initFinished)
    {
        if (formationManager == null || formationManager.isShow)
        {
            return;
        }
        Hud?.VisibleUI(false);
        formationManager.ShowFormationGround(edit, initFinished);
    }

    public void HideFormationGround()
    {
        if (formationManager is not { isShow: true })
        {
            return;
        }
        Hud?.VisibleUI(true);
        formationManager.HideFormationGround();
    }
}
