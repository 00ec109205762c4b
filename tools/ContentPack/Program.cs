namespace Vorn.ContentPack;

/// <summary>
/// ContentPack CONTENT OUT [OUT...]: packs the content folder into asset packages and script packages and
/// writes them into each output folder (as the data folder lays them out); files whose bytes are unchanged
/// are left alone, packages no longer made are removed. Bad content fails naming the file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: ContentPack CONTENT-FOLDER OUT-FOLDER [OUT-FOLDER...]");
            return 2;
        }
        try
        {
            var packages = ContentPacker.Pack(args[0]);
            foreach (var output in args.Skip(1))
            {
                var written = PackageOutput.Write(packages, output);
                Console.WriteLine($"ContentPack: {packages.Count} packages in {output} ({written} written)");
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
