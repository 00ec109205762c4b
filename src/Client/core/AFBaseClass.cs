using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// A module or logic that holds the game-server connection and sends through it. The connection is shared,
/// never owned: the login module makes it and it is handed on from owner to owner. Main thread only.
/// </summary>
public class AFBaseClass : AFClass
{
    protected InterfaceNet? m_iNet;

    public InterfaceNet? Net
    {
        get => m_iNet;
        set => m_iNet = value;
    }

    public virtual void Init()
    {
        RegisterCommand();
        AddListenerToICommandManagerPtr();
    }

    public virtual void OnChangeAccountInfo()
    {
    }

    public virtual void Release() => RemoveListenerToICommandManagerPtr();

    /// <summary>True when the message is taken, so that nobody else is offered it.</summary>
    public virtual bool HandleMessage(CNetMessage iMsg) => false;

    public virtual void Tick(float deltaTime)
    {
    }

    public virtual void PreRenderTick(float dDeltaTime)
    {
    }

    public virtual void PostPhysSyncTick(float dDeltaTime)
    {
    }

    /// <summary>Gives the logic this object's connection and initialises it.</summary>
    public virtual void InitSubLogic(AFBaseClass iLogic)
    {
        ArgumentNullException.ThrowIfNull(iLogic);
        iLogic.SetNet(m_iNet);
        iLogic.Init();
    }

    public virtual void RegisterCommand()
    {
    }

    public virtual void AddListenerToICommandManagerPtr()
    {
    }

    public virtual void RemoveListenerToICommandManagerPtr()
    {
    }

    public void SetNet(InterfaceNet? iNet) => m_iNet = iNet;

    public void SendMessage(CNetMessage iMsg)
    {
        if (m_iNet == null)
        {
            // Straight to the engine log: a request lost for want of a connection must show even with logging off.
            NetLog.Error("发送消息时 null==m_iNet");
            return;
        }
        m_iNet.SendMessage(iMsg);
    }
}
