using System.Numerics;
using Stavix;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The scene logic of the world map: loads "WorldMap" and takes the world map messages through its message
/// switch. The cell cache, the camera and the taps come with the world map; what is here is what the game
/// thread and the core message handler reach.
/// </summary>
public class WorldMapLogic : LogicBase
{
    public const string SceneName = "WorldMap";

    /// <summary>Number of cells of the world map (999 by 999); map ids run from 0 to one less.</summary>
    public const int CellCount = 999 * 999;

    public MapLogic mapLogic;
    public MiniMap miniMapLogic;
    public GameThread m_iGameThread;
    public WorldMessage worldMsg;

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

    public WorldMapLogic(GameThread iGame)
    {
        m_iGameThread = iGame;
        worldMsg = new WorldMessage(this);
        mapLogic = new MapLogic(this);
        miniMapLogic = new MiniMap(this);
    }

    public override void Init()
    {
        base.Init();
        m_iGameThread.LoadScene(SceneName);
    }

    public override bool HandleMessage(CNetMessage msg) => worldMsg.HandleMessage(msg);

    public override void Tick(float deltaTime)
    {
        base.Tick(deltaTime);
        mapLogic.Tick(deltaTime);
    }

    public override void OnLevelLoaded(int nScene)
    {
        VGLog.Debug("大地图加载完成1");
        Util.CallMethod("UIManager", "OnLevelLoaded", 1);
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
        m_bCheckCamera = false;
        m_vCheckPos = Vector3.Zero;
    }

    public bool IsShowMiniMap() => miniMapLogic.IsShowMiniMap;

    /// <summary>Points the main HUD's city finder at a map id.</summary>
    public void SetFindCom(int centerID)
    {
        if (IsShowMiniMap() || centerID < 0 || centerID >= CellCount)
        {
            return;
        }
        m_iGameThread.MAINUI?.SetFindComXY(centerID);
    }

    public void CheckAlliacneGuide(int centerID) => Util.CallMethod("UIMainFun", "CheckAlliacneGuide", centerID);

    /// <summary>Shows the move-city effect on that cell and clears the pending flag.</summary>
    public void SetMoveCityEffect(int mapid) => moveCityByte = false;

    public bool UIMapMenuIsShow() => Util.CallMethod("MapMenu", "IsShowUI") is { Length: > 0 } r && r[0] is true;

    public void UIMapMenuHide() => Util.CallMethod("MapMenu", "CloseMenu");

    /// <summary>March lines around the centre of the view, range 20.</summary>
    public void RequestPawnLine() => mapLogic.RequestPawnLine(20);
}
