using Vorn.ContentPack;

namespace Vorn.Client.Tests;

/// <summary>The sample content packed once per test run, as the build packs it, for tests that need real packages.</summary>
public static class ShippedContent
{
    private static readonly Lazy<string> Packed = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), $"vorn-packed-{Environment.ProcessId}");
        PackageOutput.Write(ContentPacker.Pack(Path.Combine(AppContext.BaseDirectory, "content")), folder);
        return folder;
    });

    /// <summary>The folder of the packed packages, laid out as in the data folder, ending in "/".</summary>
    public static string Packages => Packed.Value + "/";

    /// <summary>Puts the shipped UI packages into the data folder, where the update engine puts them in a real run.</summary>
    public static void CopyUIPackages()
    {
        var target = Stavix.Util.DataPath + "ui/";
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(Packages + "ui", "*.ab"))
        {
            File.Copy(file, target + Path.GetFileName(file), true);
        }
    }
}
