using Vorn.Engine;

namespace Vorn.Client;

/// <summary>The client's component types that scene and template data may name, one list per area.</summary>
public static class ClientComponentTypes
{
    public static IEnumerable<ComponentTypeList> All()
    {
        yield return BattleComponents.List();
        yield return SceneComponents.List();
        yield return CityComponents.List();
        yield return WorldMapComponents.List();
    }

    /// <summary>Registers every list with the engine; a list registered before is left as it is.</summary>
    public static void Register(EngineHost host)
    {
        foreach (var list in All())
        {
            host.ComponentTypes.Register(list);
        }
    }
}
