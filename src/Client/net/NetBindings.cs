using Vorn.Lua.Binding;
using Vorn.Net;

namespace Vorn.Client;

/// <summary>What the scripts see of the connection: the message and the modal-wait set (the id catalogue stays native).</summary>
public static class NetBindings
{
    public static LuaBindingList List() => new LuaBindingList("net")
        .Add<CNetMessage>()
        .Add<GlobalModalWaiting>();
}
