using Vorn.Lua.Binding;
using Vorn.Net;

namespace Vorn.Client;

/// <summary>What the scripts see of the connection: the message, its ids and the modal-wait set.</summary>
public static class NetBindings
{
    public static LuaBindingList List() => new LuaBindingList("net")
        .Add<CNetMessage>()
        .Add<E_MESSAGE>()
        .Add<GlobalModalWaiting>();
}
