using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vorn.ContentPack;

/// <summary>
/// The archives shipped beside the executable, written through the client's own archive writer
/// (<see cref="UPKEngine.Pack"/>, the format shared on purpose): "streaming.upk" with its entry list
/// "streaming.txt" holds every package and last the file list "files.txt" (path, MD5, bundle version, size of
/// each package), whose presence marks a finished unpack. With a first package, "first.txt" beside them and
/// "first.upk" in the update tree hold the script packages, which are also in "streaming.upk". Archives are
/// one LZMA stream when the build settings say so. The same packages give the same bytes, and a file whose
/// bytes would not change is not rewritten.
/// </summary>
public static class ShippedArchives
{
    public const string StreamingList = "streaming.txt";
    public const string StreamingArchive = "streaming.upk";
    public const string FirstList = "first.txt";
    public const string FirstArchive = "first.upk";
    public const string FilesList = "files.txt";

    /// <summary>Whether a package goes into the first package as well.</summary>
    public static bool InFirstPackage(string path) => path.StartsWith("lua/", StringComparison.Ordinal);

    /// <param name="plans">The packages.</param>
    /// <param name="contentFolder">The content folder beside the executable.</param>
    /// <param name="updateFolder">The update server's tree; the first package goes under the platform folder and the bundle version.</param>
    /// <returns>The number of files written.</returns>
    public static int Write(IReadOnlyList<PackagePlan> plans, string contentFolder, string updateFolder, BuildSettings settings)
    {
        var ordered = plans.Select(p => (Path: p.File, Bytes: PackageOutput.Build(p))).OrderBy(p => p.Path, StringComparer.Ordinal).ToList();
        var files = new StringBuilder();
        foreach (var (path, bytes) in ordered)
        {
            files.Append(path).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('|')
                .Append(VersionInfo.BundleVersion).Append('|').Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        var streaming = ordered.Append((FilesList, Encoding.UTF8.GetBytes(files.ToString()))).ToList();
        var written = 0;
        var staging = Path.Combine(Path.GetTempPath(), "vorn-contentpack-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        try
        {
            var (list, archive) = Build(streaming, staging, "streaming", settings.IsCompression);
            written += Place(list, Path.Combine(contentFolder, StreamingList));
            written += Place(archive, Path.Combine(contentFolder, StreamingArchive));
            var firstList = Path.Combine(contentFolder, FirstList);
            var firstArchive = Path.Combine(UpdateTree.FirstPackageFolder(updateFolder), FirstArchive);
            if (settings.IsFirstPackage)
            {
                var (fl, fa) = Build(ordered.Where(p => InFirstPackage(p.Path)).ToList(), staging, "first", settings.IsCompression);
                written += Place(fl, firstList);
                written += Place(fa, firstArchive);
            }
            else
            {
                foreach (var stale in new[] { firstList, firstArchive }.Where(File.Exists))
                {
                    File.Delete(stale);
                }
            }
        }
        finally
        {
            Directory.Delete(staging, true);
        }
        return written;
    }

    private static (byte[] List, byte[] Archive) Build(List<(string Path, byte[] Bytes)> entries, string staging, string name, bool compress)
    {
        var infos = new List<UPKInfo>();
        for (var i = 0; i < entries.Count; i++)
        {
            var source = Path.Combine(staging, name + "-" + i.ToString(CultureInfo.InvariantCulture));
            File.WriteAllBytes(source, entries[i].Bytes);
            infos.Add(new UPKInfo { absolutePath = source, relativePath = entries[i].Path, length = entries[i].Bytes.Length });
        }
        var upk = Path.Combine(staging, name + ".upk");
        var txt = Path.Combine(staging, name + ".txt");
        UPKEngine.Pack(infos, upk, txt);
        if (compress)
        {
            var packed = upk + ".lzma";
            VCompress.CompressFileLZMA(upk, packed);
            upk = packed;
        }
        return (File.ReadAllBytes(txt), File.ReadAllBytes(upk));
    }

    /// <summary>Writes the bytes (temporary file, then rename) unless the file already holds them; 1 when written.</summary>
    public static int Place(byte[] bytes, string path)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return 0;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, true);
        return 1;
    }
}
