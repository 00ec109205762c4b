/*
 * Opens a window for each requested "package/item" entry, loading the package first if it is not
 * registered yet.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.UI;

/// <summary>Shows package items of the unpacked UI packages in windows, for a look at UI content (--show-ui).</summary>
internal static class UIPreview
{
    public static void Show(EngineHost host, IEnumerable<string> items)
    {
        var ui = host.UI;
        if (items.Any())
        {
            ShippedPackages.UnpackIntoDataFolder();
        }
        foreach (var entry in items)
        {
            // An entry needs a slash, as in "Shop/Main": the part before it names the package, the
            // next one the item.
            var (package, item) = (entry.Split('/')[0], entry.Split('/')[1]);
            if (ui.Packages.GetPackage(package) == null)
            {
                VGUIPackage.AddPackage("UI/" + package, VGResource.LoadUI("UI/" + package));
            }
            // Asked again because loading may not have registered the package; the entry is then
            // skipped and the rest still shown.
            if (ui.Packages.GetPackage(package) == null)
            {
                continue;
            }
            if (ui.Packages.CreateObject(package, item) is not UIComponent content)
            {
                host.Log.Write(LogType.Error, $"--show-ui: {entry} is not a component");
                continue;
            }
            var window = new UIWindow { Name = entry, ContentPane = content };
            // Only content at least as wide as the design width counts as a full screen, whose
            // background is stretched.
            if (content.Width >= ui.Root.DesignWidth && content.GetChild("bg") is { } bg)
            {
                bg.MakeFullScreen();
            }
            window.Show();
            window.Center();
        }
    }
}
