using Stavix;
using Vorn.Lua;

namespace Vorn.Game;

/// <summary>The script runtime as the game modules use it: the first game script and the globals they set.</summary>
internal static class GameScripts
{
    public const string FirstScript = "Common/define";

    /// <summary>The framework's script manager, or none before the framework has started.</summary>
    public static LuaManager? Manager => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);

    /// <summary>
    /// Runs the first game script. A missing or failing script has been logged with its traceback by the runtime;
    /// the module set is built all the same, so that the player is not left without a current module.
    /// </summary>
    public static void RunFirstScript(LuaManager? manager)
    {
        try
        {
            manager?.DoFile(FirstScript);
        }
        catch (LuaScriptException)
        {
        }
    }

    /// <summary>
    /// Calls a script function whose failure must not stop the steps after it (the runtime has logged the error
    /// with its traceback); the caller goes on.
    /// </summary>
    public static void CallAndGoOn(string module, string func)
    {
        try
        {
            Util.CallMethod(module, func);
        }
        catch (LuaScriptException)
        {
            VGLog.Error("script {0}.{1} failed; the steps after it go on", module, func);
        }
    }

    public static void SetGlobal(LuaManager? manager, string name, object? value) => manager?.Lua?.SetGlobal(name, value);
}
