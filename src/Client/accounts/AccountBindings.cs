using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>What the scripts see of accounts and platform services: the social channels (and the bound-channel list, a string array), the analytics events, the local notifications and the chat history file.</summary>
public static class AccountBindings
{
    public static LuaBindingList List() => new LuaBindingList("accounts")
        .Add<SDKManager>()
        .Add<SDKParam>()
        .Add<string[]>("System.StringArray")
        .Add<VornKochava>()
        .Add<Notification>()
        .Add<ChatJson>()
        .Add<ChatRecord>()
        .Add<ChatData>()
        .Add<CGroupData>()
        .Add<CPlayerData>()
        .Add<CMessageData>();
}
