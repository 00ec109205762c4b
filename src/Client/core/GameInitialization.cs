namespace Vorn.Game;

/// <summary>
/// The top-level module before the login: five states, one step per frame, then its finish event. Frame time
/// of 30 s or more gathered since the last release raises its fail event instead, on every tick while it lasts.
/// </summary>
public class GameInitialization : AFBaseClass, InterfaceMoudle
{
    public const double TimeOutSeconds = 30;

    public delegate void OnInitFinishHander();

    public delegate void OnInitFailHander();

    public enum EInitState
    {
        EWaitGateOK = 1,
        EWaitServerOK = 2,
        EAllOK = 3,
        EWaitINITPACKAGEOK = 4,
        EINITPACKAGEOK = 5,
    }

    public event OnInitFinishHander? InitFinishEvent;

    public event OnInitFailHander? InitFailEvent;

    /// <summary>Seconds of frame time gathered since the last reset.</summary>
    public double m_dTimeOut;

    public EInitState m_eState;

    public GameInitialization()
    {
    }

    public GameInitialization(OnInitFinishHander? funcInitFinish, OnInitFailHander? funcInitFail)
    {
        InitFinishEvent += funcInitFinish;
        InitFailEvent += funcInitFail;
    }

    public bool Create()
    {
        m_eState = EInitState.EWaitGateOK;
        VGLog.Log("Connecting gate");
        return true;
    }

    public override void Tick(float deltaTime)
    {
        if (m_eState == EInitState.EAllOK)
        {
            return;
        }
        switch (m_eState)
        {
            case EInitState.EWaitGateOK:
                m_eState = EInitState.EWaitServerOK;
                VGLog.Log("Connecting gate ok");
                break;
            case EInitState.EWaitServerOK:
                m_eState = EInitState.EWaitINITPACKAGEOK;
                break;
            case EInitState.EWaitINITPACKAGEOK:
                m_eState = EInitState.EINITPACKAGEOK;
                break;
            case EInitState.EINITPACKAGEOK:
                m_eState = EInitState.EAllOK;
                VGLog.Log("Recv server list ok");
                OnInitFinishEvent();
                break;
        }
        m_dTimeOut += deltaTime;
        if (m_dTimeOut >= TimeOutSeconds)
        {
            OnInitFailedEvent();
        }
    }

    /// <summary>Resets the gathered time; the state stays.</summary>
    public override void Release() => m_dTimeOut = 0;

    public void OnApplicationPause()
    {
    }

    public void OnApplicationQuit()
    {
    }

    public void OnLevelLoaded(int nScene)
    {
    }

    public void OnInitFinishEvent() => InitFinishEvent?.Invoke();

    public void OnInitFailedEvent() => InitFailEvent?.Invoke();
}
