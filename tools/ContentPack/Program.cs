namespace Vorn.ContentPack;

/// <summary>
/// ContentPack CONTENT OUT [OUT...] [--settings FILE]: packs the content folder into asset packages and script
/// packages and writes them, in the shipped archives, with the built-in package beside them, into each output folder (the content folder beside a
/// client build) and the update server's tree beside it, "update" (the first package, every package at the bundle
/// version and the newer ones of the content's own "update" folder, see <see cref="UpdateTree"/>). The build settings file
/// says whether the archives are compressed and whether a first package is made. Files whose bytes are
/// unchanged are left alone. Bad content fails naming the file.
/// </summary>
public static class Program
{
    public const string UpdateFolderName = "update";

    public static int Main(string[] args)
    {
        var outputs = new List<string>();
        string? settingsFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--settings" && i + 1 < args.Length)
            {
                settingsFile = args[++i];
            }
            else
            {
                outputs.Add(args[i]);
            }
        }
        if (outputs.Count < 2)
        {
            Console.Error.WriteLine("usage: ContentPack CONTENT-FOLDER OUT-FOLDER [OUT-FOLDER...] [--settings FILE]");
            return 2;
        }
        var settings = new BuildSettings();
        if (settingsFile != null)
        {
            settings = BuildSettings.Load(settingsFile, out var error);
            if (error != null)
            {
                Console.Error.WriteLine("ContentPack: " + error);
                return 1;
            }
        }
        try
        {
            var packages = ContentPacker.Pack(outputs[0]);
            var builtIn = PackageOutput.Build(ContentPacker.PackBuiltIn(outputs[0]));
            foreach (var output in outputs.Skip(1))
            {
                var update = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output).TrimEnd('/'))!, UpdateFolderName);
                var written = ShippedArchives.Write(packages, output, update, settings);
                written += UpdateTree.Write(packages, outputs[0], update);
                written += ShippedArchives.Place(builtIn, Path.Combine(output, ContentPacker.BuiltInFile));
                Console.WriteLine($"ContentPack: {packages.Count} packages in the archives of {output} ({written} files written)");
            }
            return 0;
        }
        catch (ContentPackException e)
        {
            Console.Error.WriteLine($"ContentPack: {e.File}: {e.Message}");
            return 1;
        }
    }
}
