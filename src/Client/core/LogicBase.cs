using Vorn.Net;

namespace Vorn.Game;

/// <summary>
/// A scene logic with an ordered list of sub-logics, to which it passes its ticks, pause, release and
/// messages. The list is not locked: main thread only.
/// </summary>
public class LogicBase : AFBaseClass
{
    public LogicSceneEnum EnumType;

    protected List<LogicBase> m_ltSubLogics;

    /// <summary>While set, <see cref="Tick"/> does not reach the sub-logics; the other calls still do.</summary>
    protected bool m_bIsStopEvent;

    // The list as the passes walk it, so a sub-logic added during one starts with the next; made again only
    // when the list changes, not on every frame.
    private LogicBase[]? _subLogicPass;

    public LogicBase()
    {
        m_ltSubLogics = new List<LogicBase>();
    }

    // Each sub-logic was initialised when it was added, so Init does not visit them again.
    public override void Init()
    {
        RegisterCommand();
        AddListenerToICommandManagerPtr();
    }

    public override void Release()
    {
        foreach (var logic in SubLogicPass())
        {
            logic.Release();
        }
        m_ltSubLogics.Clear();
        _subLogicPass = null;
        RemoveListenerToICommandManagerPtr();
    }

    /// <summary>Offers the message to the sub-logics in order; the first that takes it ends the offer.</summary>
    public override bool HandleMessage(CNetMessage iMsg)
    {
        foreach (var logic in SubLogicPass())
        {
            if (logic.HandleMessage(iMsg))
            {
                return true;
            }
        }
        return false;
    }

    public override void Tick(float deltaTime)
    {
        if (m_bIsStopEvent)
        {
            return;
        }
        foreach (var logic in SubLogicPass())
        {
            logic.Tick(deltaTime);
        }
    }

    public override void PreRenderTick(float dDeltaTime)
    {
        foreach (var logic in SubLogicPass())
        {
            logic.PreRenderTick(dDeltaTime);
        }
    }

    public override void PostPhysSyncTick(float dDeltaTime)
    {
        foreach (var logic in SubLogicPass())
        {
            logic.PostPhysSyncTick(dDeltaTime);
        }
    }

    /// <summary>Shares the connection and initialises; only scene logics join the list.</summary>
    public override void InitSubLogic(AFBaseClass iLogic)
    {
        base.InitSubLogic(iLogic);
        if (iLogic is LogicBase logic)
        {
            m_ltSubLogics.Add(logic);
            _subLogicPass = null;
        }
    }

    public virtual void OnApplicationPause()
    {
        foreach (var logic in SubLogicPass())
        {
            logic.OnApplicationPause();
        }
    }

    public virtual void StopAllSpriteEvent(bool isStop)
    {
    }

    public virtual void ChangeCameraActive(bool bActive)
    {
    }

    /// <summary>A scene has loaded: city 0, world map 1, battle 2, junk plant 3.</summary>
    public virtual void OnLevelLoaded(int nScene)
    {
    }

    private LogicBase[] SubLogicPass() => _subLogicPass ??= m_ltSubLogics.ToArray();
}
