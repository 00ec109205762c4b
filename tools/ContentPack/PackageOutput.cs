/*
 * Turns package plans into zip bytes and can bring a folder into line with them. Build writes the
 * manifest and then the assets through Entry; other classes call it directly when they need only
 * the bytes. Write compares each result of Build with the file on disk and finally deletes
 * packages it did not make. The comparison relies on Build being deterministic, so the sorting and
 * the fixed time must stay.
 */
using System.IO.Compression;
using System.Security.Cryptography;

using System.Text.Json;

namespace Vorn.ContentPack;

/// <summary>
/// Writes package files: a zip with "manifest.json" first, then the entries in name order, every time stamp
/// fixed, so the same content gives the same bytes. A file whose bytes would not change is not rewritten.
/// </summary>
public static class PackageOutput
{
    /// <summary>
    /// Without it CreateEntry would stamp the current time. A zip entry accepts only years from
    /// 1980 to 2107.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes the packages below the folder and removes package files there that are no longer made; the count written.</summary>
    public static int Write(IReadOnlyList<PackagePlan> packages, string folder)
    {
        // A full path, so that the paths in "made" match as text those GetFiles returns for the
        // stale check.
        var root = Path.GetFullPath(folder);
        var made = new HashSet<string>(StringComparer.Ordinal);
        var written = 0;
        foreach (var plan in packages)
        {
            var path = Path.Combine(root, plan.File);
            // Recorded before the unchanged test, or the cleanup would delete a file that was left
            // alone.
            made.Add(path);
            var bytes = Build(plan);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Writing beside the target and then renaming keeps a half-written package from
            // standing under the real name.
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, true);
            written++;
        }
        if (Directory.Exists(root))
        {
            foreach (var stale in Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Where(f => (f.EndsWith(".ab", StringComparison.Ordinal) || f.EndsWith(".assetpak", StringComparison.Ordinal)) && !made.Contains(f)))
            {
                File.Delete(stale);
            }
        }
        return written;
    }

    public static byte[] Build(PackagePlan plan)
    {
        using var buffer = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so this block must end before
        // ToArray; the last argument keeps the buffer open.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, true))
        {
            Entry(zip, "manifest.json", Manifest(plan));
            foreach (var asset in plan.Assets.OrderBy(a => a.Entry, StringComparer.Ordinal))
            {
                Entry(zip, asset.Entry, asset.Bytes);
            }
        }
        return buffer.ToArray();
    }

    private static byte[] Manifest(PackagePlan plan)
    {
        using var text = new MemoryStream();
        using (var w = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteString("package", plan.Name);
            w.WriteStartArray("assets");
            foreach (var asset in plan.Assets.OrderBy(a => a.Name, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("name", asset.Name);
                w.WriteString("kind", asset.Kind);
                w.WriteString("entry", asset.Entry);
                // Size and hash describe the uncompressed bytes, not the zip's stored form.
                w.WriteNumber("size", asset.Bytes.Length);
                w.WriteString("sha256", Convert.ToHexStringLower(SHA256.HashData(asset.Bytes)));
                w.WriteStartArray("uses");
                foreach (var used in asset.Uses)
                {
                    w.WriteStringValue(used);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return text.ToArray();
    }

    private static void Entry(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Must come before Open, as an archive being created refuses the change once writing has
        // begun.
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
