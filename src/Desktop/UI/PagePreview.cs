using Stavix;
using Vorn.Engine;
using Vorn.Game.UI;

namespace Vorn.Desktop.UI;

/// <summary>
/// Shows the client's own pages at start (--show-page), for a look at them: the loading page, the floating
/// notice, the message box (also with long texts, "longtext"), the main HUD and the officer page, the last three
/// through the shipped script module "UIManager" on the real script runtime.
/// </summary>
internal static class PagePreview
{
    public static void Show(EngineHost host, IReadOnlyList<string> pages)
    {
        if (pages.Count == 0)
        {
            return;
        }
        ShippedPackages.UnpackIntoDataFolder();
        if (host.UI.Packages.GetPackage("common") == null)
        {
            VGUIPackage.AddPackage("UI/common", VGResource.LoadUI("UI/common"));
        }
        foreach (var page in pages)
        {
            switch (page)
            {
                case "loading":
                    UILoadingPage.Instance.Show();
                    UILoadingPage.Instance.Prograss = 45;
                    break;
                case "notice":
                    UIPopupMsg.Instance.Show();
                    UIPopupMsg.Instance.SetCutUICon("A notice shows here for two seconds");
                    break;
                case "messagebox":
                    if (StartScripts(host))
                    {
                        UIMessageBox.ShowError("Notice", "The connection to the server was lost.", true, host.RequestQuit, null, "", "");
                    }
                    break;
                case "longtext":
                    // Texts of twice the English length, as translations run.
                    if (StartScripts(host))
                    {
                        UIMessageBox.ShowError("Die Verbindung zum Spielserver ist verloren gegangen", LongText, true, host.RequestQuit, () => { }, "Noch einmal versuchen", "Das Spiel beenden");
                    }
                    break;
                case "officer":
                    // The officer page through the shipped scripts, with the sample officer as no game runs.
                    if (StartScripts(host))
                    {
                        Util.CallMethod(UIManager.Module, "NewOpenUI", "UIOfficerInfo");
                    }
                    break;
                case "hud":
                    // The main HUD page through the shipped scripts, as the game opens it over the city.
                    if (StartScripts(host))
                    {
                        UIManager.Inst.OpenUI(UINewNames.UIMain);
                    }
                    break;
            }
        }
    }

    private const string LongText =
        "Die Verbindung zum Spielserver ist verloren gegangen, während eine Anfrage unterwegs war. Bitte prüfe deine " +
        "Netzwerkverbindung und versuche es noch einmal; wenn der Fehler bleibt, starte das Spiel neu und melde dich " +
        "erneut an. Deine Fortschritte sind auf dem Server gespeichert und gehen nicht verloren.";

    // The script manager alone, with the script sources, when the framework has not been started; the shipped
    // packages are passed into the data folder as the update engine would have done.
    private static bool StartScripts(EngineHost host)
    {
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);
        if (lua == null)
        {
            var manager = GameObject.Find(ManagerName.Game) ?? new GameObject(host, ManagerName.Game);
            GameObject.DontDestroyOnLoad(manager);
            lua = AppFacade.Instance.AddManager<LuaManager>(ManagerName.Lua);
            if (lua == null)
            {
                return false;
            }
        }
        ShippedPackages.UnpackIntoDataFolder();
        lua.InitStart();
        try
        {
            lua.DoFile(UIManager.Module);
            return true;
        }
        catch (Vorn.Lua.LuaScriptException)
        {
            return false; // logged by the runtime
        }
    }
}
