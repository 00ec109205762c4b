/*
 * Runs a Lua script that loads text assets through VGResource, then reads the results back from
 * the global table Got. A hand-built package file must be in the data folder before the script
 * runs.
 */
using Stavix;
using Vorn.Client.Tests.Core.Framework;
using Vorn.Engine.Tests.Assets;

namespace Vorn.Client.Tests.Resources;

public class ResourceScriptTests
{
    [Fact]
    public void Scripts_load_assets_and_read_their_payload()
    {
        using var fx = new FrameworkFixture();
        var lua = fx.Start();
        // Clears the static registry after start-up, so that "test" is loaded from the file
        // written below.
        PackageManager.ResetForTests();
        var fixture = new PackageFixture { Package = "test" };
        fixture.Add("assets/build/test/a.txt", "text", "test/a.txt", "text of test/a");
        Directory.CreateDirectory(Util.DataPath);
        File.WriteAllBytes(PackageManager.GetPackagePath("test"), fixture.Build());

        // No frame is advanced afterwards, so the callbacks must have run before DoString returns.
        // Get counts from zero, so Get(0) on { 'x', 2 } gives "x".
        lua.Lua!.DoString("""
            Got = {}
            local sync = VGResource.LoadTxtAsync('test/a')
            Got.sync = sync and sync.text
            VGResource.LoadTxtAsync('test/a', function(asset, ev) Got.async = asset.text; Got.first = ev:Get(0)end, { 'x', 2 })
            VGResource.LoadTxtAsync('', function(asset, ev) Got.empty = tostring(asset) end, {})
            Got.flag = VGResource.PRESTRAIN_FLAG
            """);

        Assert.True(lua.Lua.LastError == null, lua.Lua.LastError?.Message);
        Assert.Equal("text of test/a", lua.Lua.DoString("return Got.sync")![0]);
        Assert.Equal("text of test/a", lua.Lua.DoString("return Got.async")![0]);
        Assert.Equal("x", lua.Lua.DoString("return Got.first")![0]);
        Assert.Equal("PrestrainFlag", lua.Lua.DoString("return Got.flag")![0]);
        // The text "nil" proves that the callback ran with no asset; had it not run, the value
        // itself would be nil.
        Assert.Equal("nil", lua.Lua.DoString("return Got.empty")![0]);
        PackageManager.UnloadAll();
        PackageManager.ResetForTests();
    }
}
