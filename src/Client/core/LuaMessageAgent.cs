using Stavix;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Game.UI;
using Vorn.Lua;
using Vorn.Net;

/// <summary>
/// The game thread's bridge to the scripts: on start it runs the first game script and sets the script
/// globals of the game, and it offers every received message to the script function "HandleMessage" first.
/// </summary>
public class LuaMessageAgent
{
    public const string HandlerName = "HandleMessage";

    /// <summary>The script global function "HandleMessage"; none when the scripts define none.</summary>
    public LuaFunction? func;

    public LuaManager? mgr;

    private GameThread? _thread;

    public LuaMessageAgent(GameThread iGameThread)
    {
        _thread = iGameThread;
        mgr = GameScripts.Manager;
        GameScripts.RunFirstScript(mgr);
        Set("CityLogic", iGameThread.iCityLogic);
        Set("WorldMapLogic", iGameThread.iWorldMapLogic);
        Set("JunkLogic", iGameThread.iJunkLogic);
        Set("PlayerInfoIns", PlayerInfo.Instance);
        Set("UITools", new UITools());
        Set("CurrentLogic", iGameThread.GetCurrentLogic());
        Set("CityInfoIns", CityInfo.Instance);
        Set("TroopArmyInfo", new TroopArmyInfo());
        Set("OfficerInfo", new OfficerInfo());
        Set("E_SORT_TYPE.Strength", E_SORT_TYPE.Strength);
        Set("E_SORT_TYPE.ArmyType", E_SORT_TYPE.ArmyType);
        Set("E_SORT_TYPE.Quqlity", E_SORT_TYPE.Quqlity);
        Set("E_SORT_TYPE.Level", E_SORT_TYPE.Level);
        Set("GameThread", iGameThread);
        Set("GoWrapper", new Vorn.Engine.UI.GoWrapper());
        Set("UIMessageBox", new UIMessageBox());
        Set("UIPopupMsg", UIPopupMsg.Instance);
        Set("UnitsListInfo", new UnitsListInfo());
        func = mgr?.Lua?.GetFunction(HandlerName, true);
    }

    /// <summary>
    /// True when the scripts took the message. A script error comes back as the exception, so that nobody
    /// else handles a message the scripts failed on; an answer that is not a boolean is logged and declines.
    /// </summary>
    public bool LuaHandleMessage(CNetMessage msg)
    {
        var lua = mgr?.Lua;
        if (func == null || lua == null)
        {
            return false;
        }
        var results = func.Call(msg);
        if (results == null)
        {
            if (lua.LastError != null)
            {
                throw lua.LastError;
            }
            return false;
        }
        if (results.Length > 0 && results[0] is bool taken)
        {
            return taken;
        }
        VGLog.Error("HandleMessage of message " + msg.MessageID + " answered " + (results.Length > 0 ? results[0]?.ToString() ?? "nil" : "nothing") + ", not a boolean");
        return false;
    }

    /// <summary>
    /// The game thread is done: the kept handler is let go, and the global "GameThread" no longer names it
    /// (the next game thread's agent sets its own), so that no script reaches a released thread.
    /// </summary>
    public void Dispose()
    {
        var lua = mgr?.Lua;
        func?.Dispose();
        func = null;
        if (lua != null && _thread != null && ReferenceEquals(lua.GetGlobal("GameThread"), _thread))
        {
            lua.SetGlobal("GameThread", null);
        }
        _thread = null;
    }

    private void Set(string name, object? value) => GameScripts.SetGlobal(mgr, name, value);
}
