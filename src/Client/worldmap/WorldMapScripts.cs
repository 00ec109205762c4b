using Stavix;

namespace Vorn.Game;

/// <summary>
/// The script functions the world map calls, by module and name, with their results read by one rule
/// (<see cref="ScriptResults"/>). A missing function gives no result, which reads as false, 0 or 0.0.
/// </summary>
public sealed class WorldMapScripts
{
    /// <summary>Calls module.function (or the global function when the module is none) and returns its results.</summary>
    public delegate object?[]? Caller(string? module, string function, object?[] args);

    private readonly Caller _call;

    public WorldMapScripts(Caller? call = null)
    {
        _call = call ?? CallScript;
    }

    // ---- the map menu ------------------------------------------------------------------------------------

    public void MapMenuCreateUI(ParamObject param) => _call("MapMenu", "CreateUI", [param]);

    public bool MapMenuIsShowUI() => ScriptResults.Bool(_call("MapMenu", "IsShowUI", []));

    /// <summary>The open menu's <see cref="MAPMENU_TYPE"/> code.</summary>
    public int MapMenuGetType() => ScriptResults.Int(_call("MapMenu", "GetType", []));

    public float MapMenuGetWidth() => ScriptResults.Float(_call("MapMenu", "GetWidth", []));

    public float MapMenuGetHeight() => ScriptResults.Float(_call("MapMenu", "GetHeight", []));

    public void MapMenuSetXY(float x, float y) => _call("MapMenu", "SetXY", [x, y]);

    public void MapMenuCloseMenu() => _call("MapMenu", "CloseMenu", []);

    // ---- tools -------------------------------------------------------------------------------------------

    public void ToolsCreateMapLandObject(int mapId) => _call("Tools", "CreateMapLandObject", [mapId]);

    public void ToolsCancelGotoLandObjectOpenMenu() => _call("Tools", "CancelGotoLandObjectOpenMenu", []);

    public void ToolsCreatedPawnLineTeam(long lineId, object? team) => _call("Tools", "CreatedPawnLineTeam", [lineId, team]);

    /// <summary>The picture address of a flag art; empty without an answer.</summary>
    public string ToolsLoadFlagImage(string flag) => ScriptResults.Text(_call("Tools", "LoadFlagImage", [flag])) ?? string.Empty;

    // ---- the HUD, the page manager and the pages ---------------------------------------------------------

    public void HideMainUIGuide() => _call("UIMainFun", "HideMainUIGuide", []);

    public void CheckAlliacneGuide(int mapId) => _call("UIMainFun", "CheckAlliacneGuide", [mapId]);

    /// <summary>The placement's points bar: the score, the standard score, the distance points and the building id.</summary>
    public void MainSetPointsBarAdd(int score, int standardScore, float distance, int buildingId) =>
        _call("UIMainFun", "SetPointsBarAdd", [score, standardScore, distance, buildingId]);

    public void MainShowPointsBar(bool show) => _call("UIMainFun", "ShowPointsBar", [show]);

    public void MainVisibleUI(bool visible) => _call("UIMainFun", "VisibleUI", [visible]);

    public void HideUI(UINewNames page) => _call(UIManager.Module, "NewHideUI", [page.ToString()]);

    /// <summary>The scene index: 0 city, 1 world map, 2 battle, 3 junk plant.</summary>
    public void OnLevelLoaded(int scene) => _call("UIManager", "OnLevelLoaded", [scene]);

    public void RandomMoveCitySucceed() => _call("UIManager", "RandomMoveCitySucceed", []);

    public void UpdateMarchSpeed(long lineId, long speed, long remainingTime) =>
        _call("UIMainMapMarchList", "UpdateSpeed", [lineId, speed, remainingTime]);

    /// <summary>Opens a script page as <see cref="UIManager.OpenUI"/> does: its name and eight arguments, missing ones nil.</summary>
    public void OpenUI(UINewNames page, params object?[] args)
    {
        var all = new object?[9];
        all[0] = page.ToString();
        Array.Copy(args, 0, all, 1, Math.Min(args.Length, 8));
        _call(UIManager.Module, "NewOpenUI", all);
    }

    public void OpenMiracleDetail(int mapId, string name) => _call("MiracleDetail", "OpenDetail", [mapId, name]);

    /// <summary>The global "RefreshCityInfo", through the script manager.</summary>
    public void RefreshCityInfo() => _call(null, "RefreshCityInfo", []);

    private static object?[]? CallScript(string? module, string function, object?[] args)
    {
        if (module != null)
        {
            return Util.CallMethod(module, function, args);
        }
        return AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.CallFunction(function, args);
    }
}
