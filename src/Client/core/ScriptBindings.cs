using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>The client types the scripts see, one registration list per area; the script manager registers them all.</summary>
public static class ScriptBindings
{
    public static IEnumerable<LuaBindingList> All()
    {
        yield return CoreBindings.List();
        yield return NetBindings.List();
        yield return DataBindings.List();
        yield return UIBindings.List();
        yield return GameBindings.List();
        yield return CityBindings.List();
        yield return AccountBindings.List();
        yield return ResourceBindings.List();
    }
}
