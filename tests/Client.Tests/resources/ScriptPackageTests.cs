/*
 * Checks that Lua scripts load from the packages unpacked into the data folder. One test starts
 * the whole Lua framework with a damaged package among the others and inspects globals, search
 * paths and log lines. The other opens a single package directly and tries module names on the
 * loader function it returns.
 */
using Stavix;
using Vorn.Client.Tests.Core.Framework;
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

public class ScriptPackageTests
{
    [Fact]
    public void With_only_script_packages_the_first_script_runs_and_a_damaged_package_is_skipped()
    {
        using var fx = new FrameworkFixture();
        // Bundle mode and the unpacked packages must both be in place before Start, and the
        // damaged file too, so that startup meets it.
        AppConst.LuaBundleMode = true;
        ShippedPackages.UnpackIntoDataFolder();
        var damaged = fx.ScriptFolder + "lua_misc.assetpak";
        File.WriteAllBytes(damaged, [0x50, 0x4B, 3, 4, 1, 2]);
        var lua = fx.Start();

        lua.InitStart();
        lua.DoFile("Common/define");

        Assert.NotNull(lua.Lua!.GetGlobal("HandleMessage"));
        Assert.NotNull(lua.Lua.GetGlobal("UIManager")); // required from the top-level package
        // The content folder must not be a search path, otherwise loose scripts there could
        // satisfy the lookups and hide a package failure. The trailing slash is trimmed so that
        // either spelling of the folder matches.
        Assert.DoesNotContain(lua.loader!.SearchPaths, p => p.StartsWith(Util.AppContentPath().TrimEnd('/'), StringComparison.Ordinal));
        Assert.Contains(fx.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("Load Bundle From File Error : " + damaged + " ("));
        Assert.Contains(fx.Engine.Lines, l => l.Text.Contains("script package lua/lua_common.assetpak opened: 1 scripts"));
        Assert.DoesNotContain(fx.Engine.Lines, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_module_of_a_package_is_found_by_any_spelling_of_its_name_and_others_are_not()
    {
        using var engine = new ClientTestEngine();
        ShippedPackages.UnpackIntoDataFolder();
        var loader = ScriptPackage.Open(Util.DataPath + "lua/lua_common.assetpak", "lua_common")!;

        Assert.NotNull(loader("Common.define"));
        // Dots and slashes both find the module, but the chunk name has one form, with slashes and
        // the extension.
        Assert.Equal("@Common/define.lua", loader("Common/define")!.Value.ChunkName);
        Assert.Null(loader("Common/nothing"));
        Assert.Null(loader("../Common/define"));
        Assert.Null(ScriptPackage.Open(Util.DataPath + "lua/lua_common.assetpak", "lua_ui")); // holds another package
    }
}
