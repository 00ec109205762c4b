/*
 * Gathers the core types exposed to the Lua scripts under the list name "core"; each call of List
 * builds a new list.
 */
using Stavix;
using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>What the scripts see of the core runtime: build settings, logging and the script framework.</summary>
public static class CoreBindings
{
    /// <summary>
    /// The enums nested in VersionInfo have entries of their own beside it. LuaHelper goes through
    /// the overload taking a Type, a form that C# also allows for static classes, which cannot be
    /// type arguments.
    /// </summary>
    public static LuaBindingList List() => new LuaBindingList("core")
        .Add<VGLog>()
        .Add<VersionInfo>()
        .Add<VersionInfo.BUILD_TYPE>()
        .Add<VersionInfo.ACCOUNT_SDK_CHANNEL_TYPE>()
        .Add<VersionInfo.PAY_SDK_CHANNEL_TYPE>()
        .Add<AppSeting>()
        .Add<AppConst>()
        .Add<Util>()
        .Add<PGameTools>()
        .Add<Converter>()
        .Add<AppFacade>()
        .Add<ManagerName>()
        .Add<NotiConst>()
        .Add<NotiData>()
        .Add<ThreadEvent>()
        .Add<ThreadManager>()
        .Add<NetworkManager>()
        .Add<TimerManager>()
        .Add<TimerInfo>()
        .Add<PanelManager>()
        .Add<LuaManager>()
        .Add<ByteBuffer>()
        .Add<LuaBehaviour>()
        .Add(typeof(LuaHelper))
        .Add<Protocal>()
        .Add<CoroutineManager>()
        .Add<GameManager>()
        .Add<SoundUtil>()
        .Add<MusicManager>()
        .Add<Vorn.Engine.GameObject>();
}
