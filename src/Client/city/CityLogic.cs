using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The scene logic of the player's city: loads "city_base_main", reports the start-up time once, opens the
/// main HUD, makes the formation ground, plays the intro camera flight on the first visit after the guide,
/// hands the slots' set-up to the city map, routes taps on the city's models by their collider tag, and offers
/// the scripts a few city commands.
/// </summary>
public class CityLogic : LogicBase
{
    public const string SceneName = "city_base_main";

    /// <summary>The guide part of a player who has finished the guide.</summary>
    public const int GuideDone = 9999;

    public const string FlightClip = "guide_aroundlookcity_";
    public const string InvasionClip = "guide_deathclawinvasion";
    public const float FlightSeconds = 5f;
    public const string GuideModel = "ArtResources/Models/character/guide_threepredator/Prefab/guide_threepredator";
    public const string CutScenePackage = "UI/CutScene";

    /// <summary>The camera's pose after the invasion cut-scene.</summary>
    public static readonly Vector3 CutSceneEndPosition = new(-2, 10, -27);
    public static readonly Vector3 CutSceneEndAngles = new(45, 0, 0);

    public GameThread m_iGameThread;

    /// <summary>The formation ground of the loaded city; a new one at every load.</summary>
    public GFormationManage? formationManager;

    /// <summary>The intro camera flight has been started for this logic.</summary>
    public bool m_bCityCamAni;

    public Camera? camera;

    public GameObject? deathClaw;

    public UIComponent? CutSceneUI;

    private TouchInputController? _touchInput;
    private TouchCamera? _touchCamera;
    private bool _loaded;
    private readonly UITimerCallback _flightEnd;
    private readonly UITimerCallback _invasionModel;
    private readonly UITimerCallback _invasionPoster;
    private readonly UITimerCallback _invasionEnd;

    public CityLogic(GameThread iGame)
    {
        m_iGameThread = iGame;
        _flightEnd = _ => EndFlight();
        _invasionModel = _ => LoadGuideModel();
        _invasionPoster = _ => LoadPoster();
        _invasionEnd = _ => EndInvasion();
    }

    public bool CityCamAni
    {
        set => m_bCityCamAni = value;
    }

    private static EngineHost Host => EngineHost.Current;

    public override void Init()
    {
        base.Init();
        m_iGameThread.LoadScene(SceneName);
    }

    public override void Release()
    {
        base.Release();
        _loaded = false;
        if (_touchInput != null)
        {
            _touchInput.OnInputClick -= OnInputClick;
            _touchInput = null;
        }
        CityMap.Inst.Release();
    }

    /// <summary>Takes 5002; for 4004 tells the scripts and declines, so that the core handler sees it too.</summary>
    public override bool HandleMessage(CNetMessage msg)
    {
        switch (msg.MessageID)
        {
            case (int)E_MESSAGE.BUILDING_INFO:
                CityMap.Inst.Handle5002(msg);
                return true;
            case (int)E_MESSAGE.MOVECITY_RANDOM:
                Util.CallMethod("UIManager", "RandomMoveCitySucceed");
                return false;
            default:
                return false;
        }
    }

    public override void Tick(float deltaTime)
    {
        base.Tick(deltaTime);
        CityMap.Inst.Tick();
    }

    public override void OnLevelLoaded(int nScene)
    {
        ReportStartUpTime();
        VGLog.Debug("城市场景加载完成");
        m_iGameThread.OpenMainUI();
        m_iGameThread.MAINUI?.SetCutUICon(POPUP_UI_TYPE.SwitchMap, string.Empty);
        formationManager = GFormationManage.Create(this);
        _loaded = true;
        camera = Camera.main;
        _touchCamera = camera?.GetComponent<TouchCamera>();
        _touchInput = camera?.GetComponent<TouchInputController>();
        if (_touchInput != null)
        {
            _touchInput.OnInputClick += OnInputClick;
        }
        if (!m_bCityCamAni)
        {
            var guideDone = PlayerInfo.Instance.GuidePart == GuideDone;
            if (!guideDone)
            {
                Util.CallMethod("GuidePanel", "ShowMask");
            }
            if (!m_bCityCamAni && guideDone)
            {
                m_bCityCamAni = true;
                StartFlight();
                return;
            }
        }
        CityMap.Inst.Init(camera, _touchCamera);
        Util.CallMethod("UIManager", "OnLevelLoaded", 0);
    }

    // Once per run, on the first city load after start-up: -1 marks the time as reported.
    private void ReportStartUpTime()
    {
        if (AppConst.InitGameTime == -1f)
        {
            return;
        }
        var elapsed = Host.Clock.realtimeSinceStartup - AppConst.InitGameTime;
        AppConst.InitGameTime = elapsed;
        if (elapsed <= 0)
        {
            return;
        }
        VGLog.Debug("初始化游戏总时间 ： " + elapsed);
        var msg = new CNetMessage { MessageID = 508, SessionID = 1 };
        msg.AddString(VersionInfo.Version);
        msg.AddInt((int)elapsed);
        SendMessage(msg);
        AppConst.InitGameTime = -1f;
    }

    // ---- intro flight -------------------------------------------------------------------------------------

    private void StartFlight()
    {
        Host.UIRoot.TouchDisabled = true;
        if (_touchCamera != null)
        {
            _touchCamera.enabled = false;
        }
        Util.CallMethod("UIMainFun", "VisibleUI", false);
        var clip = FlightClip + Host.Random.Range(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
        camera?.GetComponent<Animation>()?.Play(clip);
        Host.Timers.Add(FlightSeconds, 1, _flightEnd);
    }

    // The touches come back whatever happened meanwhile, so a release during the flight leaves no dead UI.
    private void EndFlight()
    {
        Host.UIRoot.TouchDisabled = false;
        if (_touchCamera is { IsDestroyed: false })
        {
            _touchCamera.enabled = true;
        }
        if (!_loaded || camera == null || camera.IsDestroyed)
        {
            return;
        }
        CityMap.Inst.Init(camera, _touchCamera);
        Util.CallMethod("UIMainFun", "VisibleUI", true);
        Util.CallMethod("UIManager", "OnLevelLoaded", 0);
    }

    // ---- taps ---------------------------------------------------------------------------------------------

    /// <summary>A tap the touch camera reported (or a script's call): the tapped model by its collider's tag.</summary>
    public void OnInputClick(Vector3 clickScreenPosition, bool isDoubleClick, bool isLongTap)
    {
        if (Host.UIRoot.IsTouchOnUI)
        {
            return;
        }
        if (camera == null || camera.IsDestroyed)
        {
            return;
        }
        var pointer = _touchInput?.PointerPosition ?? clickScreenPosition;
        var hit = Physics.Raycast(camera.ScreenPointToRay(pointer), out var h) ? h : (RaycastHit?)null;
        if (formationManager is { isShow: true })
        {
            if (hit is { } landHit)
            {
                formationManager.OnClickLand(landHit);
            }
            else
            {
                formationManager.CheckFuctionPanelVisible();
            }
            return;
        }
        if (hit is not { } found)
        {
            return;
        }
        switch (found.gameObject.tag)
        {
            case CityObjectComponent.BuildingTag:
                CityMap.Inst.OnClick(found.gameObject);
                break;
            case "Gift":
                Util.CallMethod("UIMainFun", "OnClickGiftModel");
                break;
            case "Balloon":
                Util.CallMethod("UIMainFun", "OnClickFlayBalloon");
                break;
            case "Hunt":
                Util.CallMethod("CallHuntModelShow", "OnClickHuntInCity");
                break;
        }
    }

    // ---- script commands ----------------------------------------------------------------------------------

    public void ShowFormationGround(bool edit, Action? initFinished)
    {
        if (formationManager == null || formationManager.isShow)
        {
            return;
        }
        m_iGameThread.MAINUI?.VisibleUI(false);
        formationManager.ShowFormationGround(edit, initFinished);
    }

    public void HideFormationGround()
    {
        if (formationManager is not { isShow: true })
        {
            return;
        }
        m_iGameThread.MAINUI?.VisibleUI(true);
        formationManager.HideFormationGround();
    }

    public void SwitchMap() => m_iGameThread.SwitchMap();

    /// <summary>Arms the placement of an alliance building on the world map, then goes there.</summary>
    public void BuildBuilding(int id)
    {
        m_iGameThread.iWorldMapLogic?.mapLogic.SetBuildStructure(id);
        m_iGameThread.SwitchMap();
    }

    /// <summary>The slot's hint bubble (the world origin when it has none) in screen pixels, z the distance from the camera.</summary>
    public Vector3 GetHintPos(int id)
    {
        var world = CityMap.Inst.GetHintPosition(id);
        return camera == null || camera.IsDestroyed ? Vector3.Zero : camera.WorldToScreenPoint(world);
    }

    // ---- invasion cut-scene -------------------------------------------------------------------------------

    public void PlayDeathClawAnimation()
    {
        if (camera is { IsDestroyed: false })
        {
            camera.GetComponent<Animation>()?.Play(InvasionClip);
        }
        Host.Timers.Add(1f, 1, _invasionModel);
        Host.Timers.Add(5.5f, 1, _invasionPoster);
    }

    private void LoadGuideModel()
    {
        if (!_loaded)
        {
            return;
        }
        VGResource.LoadGameObjectAsync(GuideModel, (template, _) =>
        {
            if (template == null || !_loaded)
            {
                return;
            }
            deathClaw = GameObject.Instantiate(template);
            deathClaw.transform.position = Vector3.Zero;
        }, (object?[]?)null);
    }

    private void LoadPoster()
    {
        if (!_loaded)
        {
            // Nothing to show over a city that is gone; the guide still goes on.
            EndInvasion();
            return;
        }
        VGResource.LoadUIAsync(CutScenePackage, (bundle, _) =>
        {
            if (bundle == null || !_loaded)
            {
                VGLog.Error("city: the cut-scene poster " + CutScenePackage + " is not there");
                EndInvasion();
                return;
            }
            VGUIPackage.AddPackage(CutScenePackage, bundle);
            CutSceneUI = UIPackage.CreateObject("CutScene", "guide_4") as UIComponent;
            if (CutSceneUI != null)
            {
                CutSceneUI.GetChild("bg")?.MakeFullScreen();
                CutSceneUI.Center();
                Host.UIRoot.AddChild(CutSceneUI);
            }
            Host.Timers.Add(2f, 1, _invasionEnd);
        }, (object?[]?)null);
    }

    private void EndInvasion()
    {
        if (CutSceneUI != null)
        {
            CutSceneUI.RemoveFromParent();
            CutSceneUI.Dispose();
            CutSceneUI = null;
        }
        Util.CallMethod("GuideSection2", "Guide208");
        if (deathClaw != null)
        {
            GameObject.Destroy(deathClaw);
            deathClaw = null;
        }
        if (camera is { IsDestroyed: false })
        {
            camera.transform.position = CutSceneEndPosition;
            camera.transform.eulerAngles = CutSceneEndAngles;
        }
    }
}
