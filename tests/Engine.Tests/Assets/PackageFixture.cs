using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vorn.Engine.Tests.Assets;

/// <summary>
/// Writes asset packages by hand (zip entries and manifest fields one by one), so that the reader is checked
/// against the format itself and not against a writer that could share its faults.
/// </summary>
public sealed class PackageFixture
{
    public static readonly byte[] Png1x1 =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, // signature
        0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', // IHDR, 13 bytes
        0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0, // 1 x 1, 8-bit RGBA
        0x1F, 0x15, 0xC4, 0x89, // CRC
    ];

    /// <summary>"glTF", version 2, total length 12: a header with no chunks.</summary>
    public static readonly byte[] Glb = [(byte)'g', (byte)'l', (byte)'T', (byte)'F', 2, 0, 0, 0, 12, 0, 0, 0];

    public string? Package { get; set; } = "test/pkg";

    public int Version { get; set; } = 1;

    public List<FixtureAsset> Assets { get; } = new();

    /// <summary>Zip entries written besides those of the assets (in order; duplicates allowed).</summary>
    public List<(string Name, byte[] Bytes)> ExtraEntries { get; } = new();

    /// <summary>Replaces the whole manifest text when set.</summary>
    public string? ManifestText { get; set; }

    public bool WriteManifest { get; set; } = true;

    /// <summary>Stored entries keep their bytes readable in the archive, so a mutation hits the JSON itself.</summary>
    public CompressionLevel Compression { get; set; } = CompressionLevel.Optimal;

    public FixtureAsset Add(string name, string kind, string entry, byte[] bytes, params string[] uses)
    {
        var asset = new FixtureAsset
        {
            Name = name,
            Kind = kind,
            Entry = entry,
            Bytes = bytes,
            Size = bytes.Length,
            Sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes)),
            Uses = uses,
        };
        Assets.Add(asset);
        return asset;
    }

    public FixtureAsset Add(string name, string kind, string entry, string text, params string[] uses) =>
        Add(name, kind, entry, Encoding.UTF8.GetBytes(text), uses);

    public byte[] Build()
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, true))
        {
            if (WriteManifest)
            {
                Write(zip, "manifest.json", Encoding.UTF8.GetBytes(ManifestText ?? Manifest()));
            }
            foreach (var asset in Assets.Where(a => a.WriteEntry && a.Entry != null))
            {
                Write(zip, asset.Entry!, asset.EntryBytes ?? asset.Bytes);
            }
            foreach (var (name, bytes) in ExtraEntries)
            {
                Write(zip, name, bytes);
            }
        }
        return buffer.ToArray();
    }

    public string Manifest()
    {
        using var text = new MemoryStream();
        using (var w = new Utf8JsonWriter(text))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            if (Package != null)
            {
                w.WriteString("package", Package);
            }
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteString("kind", a.Kind);
                w.WriteString("entry", a.Entry);
                w.WriteNumber("size", a.Size);
                w.WriteString("sha256", a.Sha256);
                w.WriteStartArray("uses");
                foreach (var u in a.Uses)
                {
                    w.WriteStringValue(u);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(text.ToArray());
    }

    private void Write(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, Compression);
        entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
