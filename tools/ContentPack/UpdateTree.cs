using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vorn.ContentPack;

/// <summary>
/// The update server's tree for the Windows player's folder, which every desktop client reads: "windows/files.txt"
/// lists every package (path, MD5, version, size) and "windows/VERSION/PATH" holds each listed copy. The shipped
/// packages are listed at the bundle version; a package built from "update/VERSION" in the content folder (laid
/// out as the content folder itself) replaces the shipped one of the same file at that version. Files whose bytes
/// would not change are not rewritten; copies no longer listed are removed.
/// </summary>
public static class UpdateTree
{
    public const string PlatformFolder = "windows";
    public const string UpdateContentFolder = "update";

    /// <summary>The folder of the first package in the tree.</summary>
    public static string FirstPackageFolder(string updateFolder) => Path.Combine(updateFolder, PlatformFolder, VersionInfo.BundleVersion);

    /// <returns>The number of files written.</returns>
    public static int Write(IReadOnlyList<PackagePlan> shipped, string contentSource, string updateFolder)
    {
        var listed = shipped.ToDictionary(p => p.File, p => (Version: VersionInfo.BundleVersion, Bytes: PackageOutput.Build(p)), StringComparer.Ordinal);
        var versions = Path.Combine(contentSource, UpdateContentFolder);
        if (Directory.Exists(versions))
        {
            foreach (var folder in Directory.GetDirectories(versions).Order(StringComparer.Ordinal))
            {
                var version = Path.GetFileName(folder);
                foreach (var plan in ContentPacker.Pack(folder))
                {
                    listed[plan.File] = (version, PackageOutput.Build(plan));
                }
            }
        }
        var platform = Path.Combine(updateFolder, PlatformFolder);
        var list = new StringBuilder();
        var keep = new HashSet<string>(StringComparer.Ordinal) { Path.GetFullPath(Path.Combine(platform, ShippedArchives.FilesList)) };
        var written = 0;
        foreach (var (file, (version, bytes)) in listed.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            list.Append(file).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('|').Append(version).Append('|')
                .Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
            var target = Path.Combine(platform, version, file);
            keep.Add(Path.GetFullPath(target));
            written += ShippedArchives.Place(bytes, target);
        }
        written += ShippedArchives.Place(Encoding.UTF8.GetBytes(list.ToString()), Path.Combine(platform, ShippedArchives.FilesList));
        keep.Add(Path.GetFullPath(Path.Combine(FirstPackageFolder(updateFolder), ShippedArchives.FirstArchive)));
        foreach (var stale in Directory.GetFiles(platform, "*", SearchOption.AllDirectories).Where(f => !keep.Contains(Path.GetFullPath(f))))
        {
            File.Delete(stale);
        }
        return written;
    }
}
