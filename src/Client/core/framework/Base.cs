/*
 * Gives managers and views a shared way to reach the other managers through the one AppFacade: a
 * property looks its manager up by name on first read and keeps the reference in a field of this
 * instance, while message registrations go straight on to the facade.
 */
using Vorn.Engine;

namespace Stavix;

/// <summary>Base of the framework's managers and views: the facade and the managers, cached on first read.</summary>
public class Base : Component
{
    private LuaManager? m_LuaMgr;
    private ResourceManager? m_ResMgr;
    private NetworkManager? m_NetMgr;
    private SoundManager? m_SoundMgr;
    private TimerManager? m_TimerMgr;
    private ThreadManager? m_ThreadMgr;
    private ObjectPoolManager? m_ObjectPoolMgr;

    protected AppFacade facade => AppFacade.Instance;

    /// <summary>
    /// The facade gives null when nothing is registered under the name or the manager has another
    /// type. Null is not kept by ??=, so a later read asks again.
    /// </summary>
    protected LuaManager? LuaManager => m_LuaMgr ??= facade.GetManager<LuaManager>(ManagerName.Lua);

    protected ResourceManager? ResManager => m_ResMgr ??= facade.GetManager<ResourceManager>(ManagerName.Resource);

    protected NetworkManager? NetManager => m_NetMgr ??= facade.GetManager<NetworkManager>(ManagerName.Network);

    protected SoundManager? SoundManager => m_SoundMgr ??= facade.GetManager<SoundManager>(ManagerName.Sound);

    protected TimerManager? TimerManager => m_TimerMgr ??= facade.GetManager<TimerManager>(ManagerName.Timer);

    protected ThreadManager? ThreadManager => m_ThreadMgr ??= facade.GetManager<ThreadManager>(ManagerName.Thread);

    protected ObjectPoolManager? ObjPoolManager => m_ObjectPoolMgr ??= facade.GetManager<ObjectPoolManager>(ManagerName.ObjectPool);

    protected void RegisterMessage(View view, IEnumerable<string> messages) => facade.RegisterMessage(view, messages);

    protected void RemoveMessage(View view, IEnumerable<string> messages) => facade.RemoveMessage(view, messages);
}
