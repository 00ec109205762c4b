using Vorn.Lua.Binding;

namespace Vorn.Client;

/// <summary>What the scripts see of the resources: the resource facade, the UI package registry, the payload of its asynchronous loads and the kinds of asset it hands out.</summary>
public static class ResourceBindings
{
    public static LuaBindingList List() => new LuaBindingList("resources")
        .Add<VGResource>()
        .Add(typeof(VGUIPackage))
        .Add<LoadEventData>()
        .Add<IconLoader>()
        .Add<Vorn.Engine.AssetBundle>()
        .Add<Vorn.Engine.TextAsset>()
        .Add<Vorn.Engine.Texture>()
        .Add<Vorn.Engine.Texture2D>()
        .Add<Vorn.Engine.AudioClip>();
}
