/*
 * Checks that VCompress packs and unpacks LZMA and gzip files correctly, against fixture streams
 * and the external xz tool. Every test works on files in its own temp folder, made in the
 * constructor and deleted in Dispose. The damaged streams are built in memory from one good
 * fixture, some through Known, which rewrites the length in the header. XzDecode gives a second
 * reading of what the packer wrote, so an error shared by both directions of VCompress would still
 * show.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Vorn.Client.Tests.Resources;

public sealed class VCompressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives every case a separate folder,
    /// even when runs overlap.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-lzma-" + Guid.NewGuid().ToString("N"));

    public VCompressTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("plain.lzma", "plain.txt")]
    [InlineData("plain-known.lzma", "plain.txt")]
    [InlineData("empty.lzma", null)]
    [InlineData("empty-known.lzma", null)]
    public void Known_unknown_and_zero_lengths_decode_to_the_original(string fixture, string? original)
    {
        var target = Path.Combine(_dir, "out.bin");
        // For the empty fixtures the result must be zero bytes, so any text left from this older
        // file would fail the comparison.
        File.WriteAllText(target, "an older file that must be replaced");
        VCompress.DecompressFileLZMA(LzmaFixtures.PathOf(fixture), target);
        Assert.Equal(original == null ? [] : LzmaFixtures.Bytes(original), File.ReadAllBytes(target));
    }

    /// <summary>
    /// Each row gives a name, a function that turns the good stream into a bad one, and a piece of
    /// the expected message. The fixture itself states no length, so the rows that need one go
    /// through Known.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged() => new()
    {
        { "cut inside the data, length unknown", b => b[..(b.Length / 2)], "cut short" },
        { "cut inside the data, length known", b => Known(b)[..(b.Length / 2)], "cut short" },
        { "end marker missing", b => b[..^5], "cut short" },
        { "cut inside the header", b => b[..9], "header is cut short" },
        { "empty file", _ => [], "file is empty" },
        { "bad properties", b => { var c = (byte[])b.Clone(); c[0] = 0xE1; return c; }, "bad coder properties" },
        { "header names more bytes than the stream holds", b => Known(b, 16924), "damaged" },
        { "negative length other than -1", b => Known(b, -7), "bad length -7" },
        { "damaged data", b => { var c = (byte[])b.Clone(); for (var i = 40; i < 80; i++) { c[i] ^= 0x5A; } return c; }, "damaged" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_cut_stream_fails_with_its_reason_and_leaves_no_target(string name, Func<byte[], byte[]> damage, string reason)
    {
        var source = Path.Combine(_dir, "bad.lzma");
        var target = Path.Combine(_dir, "out.bin");
        File.WriteAllBytes(source, damage(LzmaFixtures.Bytes("plain.lzma")));
        var e = Assert.Throws<InvalidDataException>(() => VCompress.DecompressFileLZMA(source, target));
        Assert.Contains(reason, e.Message);
        Assert.False(File.Exists(target), name);
    }

    [Fact]
    public void CompressFileLZMA_writes_the_known_length_and_xz_reads_it_back()
    {
        // One million random bytes, then zeros, with the fixture text copied in at 2,000,000:
        // input that hardly packs, packs very well and packs normally, all in one stream.
        var data = new byte[3_000_000];
        new Random(5).NextBytes(data.AsSpan(0, 1_000_000));
        LzmaFixtures.Plain.CopyTo(data, 2_000_000);
        var plain = Path.Combine(_dir, "in.bin");
        var packed = Path.Combine(_dir, "in.lzma");
        File.WriteAllBytes(plain, data);
        VCompress.CompressFileLZMA(plain, packed);

        // The LZMA header is 13 bytes: one of properties, four of dictionary size, then the
        // unpacked length as eight little-endian bytes from offset 5.
        var head = File.ReadAllBytes(packed)[..13];
        Assert.Equal(data.Length, BinaryPrimitives.ReadInt64LittleEndian(head.AsSpan(5)));
        Assert.Equal(data, XzDecode(packed));
        var back = Path.Combine(_dir, "back.bin");
        VCompress.DecompressFileLZMA(packed, back);
        Assert.Equal(data, File.ReadAllBytes(back));
    }

    [Fact]
    public void Gzip_files_round_trip()
    {
        var plain = LzmaFixtures.PathOf("plain.txt");
        var gz = Path.Combine(_dir, "p.gz");
        var back = Path.Combine(_dir, "p.txt");
        VCompress.CompressFileGZip(plain, gz);
        VCompress.DecompressFileGZip(gz, back);
        Assert.Equal(LzmaFixtures.Plain, File.ReadAllBytes(back));
        // Guards against a gzip file that round-trips but was merely stored.
        Assert.True(new FileInfo(gz).Length < LzmaFixtures.Plain.Length / 2);
    }

    /// <summary>
    /// Returns a copy of the stream with its header length replaced, by default with the true
    /// length of the plain text. The copy keeps the caller's array unchanged.
    /// </summary>
    private static byte[] Known(byte[] stream, long? length = null)
    {
        var c = (byte[])stream.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(c.AsSpan(5), length ?? LzmaFixtures.Plain.Length);
        return c;
    }

    private static byte[] XzDecode(string file)
    {
        var psi = new ProcessStartInfo("xz", ["--format=lzma", "-d", "-c", file]) { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        // Output is drained before waiting for the exit; the other way round, xz could block on a
        // full pipe and never end.
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return ms.ToArray();
    }
}
