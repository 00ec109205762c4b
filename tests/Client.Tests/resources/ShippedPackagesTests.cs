using Stavix;

namespace Vorn.Client.Tests.Resources;

public class ShippedPackagesTests
{
    [Fact]
    public void Missing_and_differing_packages_are_copied_into_the_data_folder_and_equal_ones_left_alone()
    {
        using var engine = new ClientTestEngine();
        var shipped = Directory.GetFiles(Util.AppContentPath() + ShippedPackages.FolderName, "*", SearchOption.AllDirectories).Length;
        Assert.True(shipped > 0, "the test build packs the content beside the tests");

        Assert.Equal(shipped, ShippedPackages.CopyIntoDataFolder());
        var common = Util.DataPath + "ui/common.ab";
        var shader = Util.DataPath + "artresources/shaders.ab";
        File.WriteAllBytes(common, [1, 2, 3]);
        File.Delete(shader);
        var untouched = File.GetLastWriteTimeUtc(Util.DataPath + "lua/lua.assetpak");

        Assert.Equal(2, ShippedPackages.CopyIntoDataFolder());
        Assert.Equal(File.ReadAllBytes(Util.AppContentPath() + "packages/ui/common.ab"), File.ReadAllBytes(common));
        Assert.True(File.Exists(shader));
        Assert.Equal(untouched, File.GetLastWriteTimeUtc(Util.DataPath + "lua/lua.assetpak"));
        Assert.Empty(Directory.GetFiles(Util.DataPath, "*.tmp", SearchOption.AllDirectories));
    }
}
