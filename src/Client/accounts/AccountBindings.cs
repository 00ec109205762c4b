using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>What the scripts see of accounts and platform services: the analytics events and the local notifications.</summary>
public static class AccountBindings
{
    public static LuaBindingList List() => new LuaBindingList("accounts")
        .Add<VornKochava>()
        .Add<Notification>();
}
