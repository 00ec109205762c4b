namespace Vorn.Engine.Tests.Assets;

/// <summary>One asset of a <see cref="PackageFixture"/>: its manifest fields and the bytes of its entry, each changeable.</summary>
public sealed class FixtureAsset
{
    public string Name { get; set; } = "";
    public string Kind { get; set; } = "";
    public string? Entry { get; set; }
    public byte[] Bytes { get; set; } = [];
    /// <summary>Bytes written to the zip instead of <see cref="Bytes"/> (the manifest still describes Bytes).</summary>
    public byte[]? EntryBytes { get; set; }
    public long Size { get; set; }
    public string Sha256 { get; set; } = "";
    public string[] Uses { get; set; } = [];
    public bool WriteEntry { get; set; } = true;

    /// <summary>New content with a manifest size and digest that fit it.</summary>
    public void Respell(string text)
    {
        Bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Size = Bytes.Length;
        Sha256 = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Bytes));
    }
}
