using Stavix;
using Vorn.Engine;
using Vorn.Lua;

/// <summary>A script package of the data folder's "lua" folder as a module source of the script loader.</summary>
public static class ScriptPackage
{
    /// <summary>Opens "lua/&lt;name&gt;.assetpak"; none (logged) when it cannot be read or is no script package.</summary>
    public static LuaModuleLoader? Open(string path, string name)
    {
        var bundle = AssetPackFile.Open(path, "lua/" + name);
        if (bundle == null)
        {
            return null;
        }
        var scripts = bundle.GetAllAssetNames().Count(a => bundle.GetKind(a) == AssetKind.Script);
        VGLog.Log("script package {0} opened: {1} scripts", "lua/" + name + AppConst.ExtName, scripts);
        return moduleName =>
        {
            var relative = LuaScriptLoader.RelativePath(moduleName);
            if (relative == null || bundle.GetKind(relative) != AssetKind.Script)
            {
                return null;
            }
            return bundle.LoadAsset<TextAsset>(relative) is { } script ? new LuaChunk(script.bytes, "@" + relative) : null;
        };
    }
}
