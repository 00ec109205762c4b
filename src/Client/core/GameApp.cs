using Stavix;
using Vorn.Engine;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The switcher of top-level modules: it builds a fresh set of modules at start, at every re-login, new game
/// and account switch, and keeps one of them current. The previous module is released before the next one
/// is current, and the next one's Create runs after the switch.
/// </summary>
public class GameApp : AFBaseClass
{
    public InterfaceMoudle? m_iCurrentMoudle;
    public CutScene? m_aCutScene;
    public VornLogin? m_aVornLogin;
    public GameLogin? m_aLoginMoudle;
    public GameInitialization? m_aGameInitializatioon;
    public GameMain? m_aGameMain;

    /// <summary>Builds the module set, then starts the cut scene on a first launch or else the initialization.</summary>
    public void Create(bool isNewGame)
    {
        GameMoudleInit(isNewGame);
        if (EngineHost.Current.Prefs.GetInt(AppConst.CutSceneString) != 0)
        {
            ChangeToInitializationMoudle();
        }
        else
        {
            ChangeToCutScene();
        }
    }

    /// <summary>A fresh module set; the old one is dropped unreleased, only its current module is released at the next switch.</summary>
    public void GameMoudleInit(bool isNewGame)
    {
        // Every fresh module set (start, re-login, new game, account switch) starts from empty records; the
        // single instances the scripts hold stay the same objects.
        PlayerInfo.Instance.Clear();
        CityInfo.Instance.Clear();
        m_aCutScene = new CutScene(OnCutSceneSuccess, OnCutSceneFailed);
        m_aGameInitializatioon = new GameInitialization();
        m_aGameInitializatioon.InitFinishEvent += OnInitializationFinish;
        m_aGameInitializatioon.InitFailEvent += OnInitializationFail;
        m_aVornLogin = new VornLogin(OnVornLoginSuccess, OnVornLoginFailed, isNewGame);
        m_aLoginMoudle = new GameLogin(OnLoginSuccess, OnServerDisconnect);
        m_aGameMain = new GameMain(OnPublicCheckingFail, OnServerDisconnect, this);
    }

    public void SetCurrentMoudle(InterfaceMoudle iMoudle)
    {
        m_iCurrentMoudle?.Release();
        m_iCurrentMoudle = iMoudle;
    }

    public void ChangeToCutScene()
    {
        GameScreens.Current.HideUpdateUI();
        SetCurrentMoudle(m_aCutScene!);
        m_aCutScene!.Create();
    }

    public void ChangeToInitializationMoudle()
    {
        SetCurrentMoudle(m_aGameInitializatioon!);
        m_aGameInitializatioon!.Create();
    }

    public void ChangeToVornLogin()
    {
        SetCurrentMoudle(m_aVornLogin!);
        m_aVornLogin!.Create();
    }

    public void ChangeToLoginMoudle()
    {
        SetCurrentMoudle(m_aLoginMoudle!);
        m_aLoginMoudle!.Create();
    }

    /// <summary>The in-game module takes over the game-server login's connection.</summary>
    public void ChangeToGameMoudle()
    {
        m_aGameMain!.Net = m_aLoginMoudle?.Net;
        SetCurrentMoudle(m_aGameMain);
        m_aGameMain.Create();
    }

    public void NewGame() => Create(true);

    public void SwitchAccount()
    {
        GameMoudleInit(false);
        ChangeToInitializationMoudle();
    }

    /// <summary>
    /// Logs in again from the start. The switch to the initialization module releases the in-game module,
    /// which disconnects the old connection.
    /// </summary>
    public void ReLogin()
    {
        // The city map and the battle are already cleared: a page failing to hide must not leave the player there.
        GameScripts.CallAndGoOn("UIManager", "HideAllUI");
        GlobalModalWaiting.CloseModalWaiting();
        if (!GameScreens.Current.IsLoadingShowing)
        {
            GameScreens.Current.ShowLoading();
        }
        EngineHost.Current.Scenes.LoadScene("Empty");
        Create(true);
    }

    public override void Tick(float deltaTime) => m_iCurrentMoudle?.Tick(deltaTime);

    public void OnLevelWasLoaded(int nLevel)
    {
        VGLog.Debug("App on level loaded " + nLevel);
        m_iCurrentMoudle?.OnLevelLoaded(nLevel);
    }

    public void OnApplicationQuit() => m_iCurrentMoudle?.OnApplicationQuit();

    // ---- module events ----------------------------------------------------------------------------------

    public void OnCutSceneSuccess()
    {
        EngineHost.Current.Prefs.SetInt(AppConst.CutSceneString, 1);
        ChangeToInitializationMoudle();
    }

    public void OnCutSceneFailed()
    {
    }

    public void OnInitializationFinish()
    {
        if (AppConst.UseVornLogin)
        {
            ChangeToVornLogin();
        }
        else
        {
            ChangeToLoginMoudle();
        }
    }

    /// <summary>The initialization took too long: its release resets the time, and it goes on as before.</summary>
    public void OnInitializationFail()
    {
        m_iCurrentMoudle?.Release();
        EngineHost.Current.Log.Write(LogType.Error, "Connect Gate Fail");
    }

    public void OnVornLoginSuccess(ServerInfo? lastServerInfo)
    {
        m_aLoginMoudle!.LastServerInfo = lastServerInfo;
        ChangeToLoginMoudle();
    }

    public void OnVornLoginFailed()
    {
    }

    public void OnLoginSuccess() => ChangeToGameMoudle();

    public void OnServerDisconnect()
    {
        EngineHost.Current.Log.Write(LogType.Error, "server disconnect");
        ChangeToInitializationMoudle();
    }

    public void OnPublicCheckingFail() => ChangeToLoginMoudle();

    public void NetHandleConnected() => EngineHost.Current.Log.Write(LogType.Log, "上了");

    public void NetHandleRecvMessage(CNetMessage msg)
    {
    }
}
