using Vorn.Engine;
using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// The top-level module while the player is in the game: it owns the game thread, passes the frame tick and
/// the loaded-scene notice down to it, and drops or closes the connection when it is released or the
/// application quits.
/// </summary>
public class GameMain : AFBaseClass, InterfaceMoudle
{
    public delegate void PublicServerCheckFail();

    public delegate void ServerDisconnect();

    public event PublicServerCheckFail? PublicServerCheckFailEvent;

    public event ServerDisconnect? ServerDisconnectEvent;

    public GameThread? m_iGameThread;

    /// <summary>The current sub-module; in practice always the game thread.</summary>
    public LogicBase? m_iCurMoudle;

    public GameApp? m_iGameApp;

    public GameMain(PublicServerCheckFail? funcSelectFinish, ServerDisconnect? funcSelectFail, GameApp? app)
    {
        m_iGameApp = app;
        PublicServerCheckFailEvent += funcSelectFinish;
        ServerDisconnectEvent += funcSelectFail;
    }

    /// <summary>Builds and starts the game thread on the connection handed over by the application.</summary>
    public bool Create()
    {
        // The store sells in game only: its orders need the configuration's pay addresses and the login's player.
        Purchaser.Ensure(Vorn.Engine.EngineHost.Current);
        m_iGameThread = new GameThread(OnPublicCheckingFail, OnServerDisconnect, this);
        ChangeGameThreadMoudle();
        Init();
        return true;
    }

    public void ChangeGameThreadMoudle()
    {
        m_iCurMoudle?.Release();
        m_iCurMoudle = m_iGameThread;
        m_iGameThread?.Create(m_iNet);
    }

    public void SetCurModle(LogicBase _CurModle)
    {
        m_iCurMoudle?.Release();
        m_iCurMoudle = _CurModle;
    }

    public override void Tick(float deltaTime) => m_iCurMoudle?.Tick(deltaTime);

    public void OnLevelLoaded(int nScene) => m_iCurMoudle?.OnLevelLoaded(nScene);

    public void OnApplicationPause()
    {
    }

    /// <summary>Quitting in game closes the socket, not merely disconnects it.</summary>
    public void OnApplicationQuit() => (m_iNet as SocketClient)?.Close();

    /// <summary>Drops the game thread (which releases its scene logic) and disconnects.</summary>
    public override void Release()
    {
        RemoveListenerToICommandManagerPtr();
        var thread = m_iGameThread;
        m_iGameThread = null;
        m_iCurMoudle = null;
        try
        {
            thread?.Release();
        }
        finally
        {
            // A script failing in the logic's release must not leave the old connection open.
            m_iNet?.Disconnect();
        }
    }

    public override void RegisterCommand()
    {
    }

    public override void AddListenerToICommandManagerPtr()
    {
    }

    public override void RemoveListenerToICommandManagerPtr()
    {
    }

    public void ChangeToLoginMoudle()
    {
        m_iCurMoudle?.Release();
        m_iGameApp?.ChangeToLoginMoudle();
    }

    public void OnPublicCheckingFail() => ChangeToLoginMoudle();

    public void OnServerDisconnect()
    {
        EngineHost.Current.Log.Write(LogType.Log, "server disconnect");
        ServerDisconnectEvent?.Invoke();
    }

    public void ChangeSelectRoleMoudle() => ChangeGameThreadMoudle();

    public void OnSelectSuccess() => ChangeGameThreadMoudle();

    public void OnSelectFail() => ChangeToLoginMoudle();

    internal void RaisePublicServerCheckFail() => PublicServerCheckFailEvent?.Invoke();
}
