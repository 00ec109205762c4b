using System.Buffers.Binary;
using System.Text;

namespace Vorn.Engine.Tests.Audio;

/// <summary>Clips are told apart by their header and know their length; anything else is refused with a reason.</summary>
public class AudioClipTests
{
    // RIFF header, a "fmt " chunk of 16 bytes (PCM, mono, 8000 Hz, 16 bits), an odd-sized chunk to skip, and "data".
    private static byte[] Wav(int dataBytes)
    {
        var b = new List<byte>();
        void S(string s) => b.AddRange(Encoding.ASCII.GetBytes(s));
        void U32(uint v) { var x = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(x, v); b.AddRange(x); }
        void U16(ushort v) { var x = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(x, v); b.AddRange(x); }
        S("RIFF"); U32((uint)(4 + 24 + 10 + 8 + dataBytes)); S("WAVE");
        S("fmt "); U32(16); U16(1); U16(1); U32(8000); U32(16000); U16(2); U16(16);
        S("LIST"); U32(1); b.Add(0); b.Add(0); // a chunk of one byte and its pad byte
        S("data"); U32((uint)dataBytes); b.AddRange(new byte[dataBytes]);
        return b.ToArray();
    }

    // Two pages: the Vorbis identification header (rate 8000), then a page whose granule position ends the stream.
    private static byte[] Ogg(long lastGranule)
    {
        static byte[] Page(long granule, byte[] body)
        {
            var p = new byte[27 + 1 + body.Length];
            Encoding.ASCII.GetBytes("OggS").CopyTo(p, 0);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1;
            p[27] = (byte)body.Length;
            body.CopyTo(p, 28);
            return p;
        }
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 1; // channels
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), 8000);
        return [.. Page(0, id), .. Page(lastGranule, new byte[5])];
    }

    [Fact]
    public void Wav_and_ogg_by_header_with_their_length()
    {
        var wav = AudioClip.FromBytes("a.ogg", Wav(24000), out var e1)!;
        Assert.Equal((AudioClipFormat.Wav, 1.5f, null), (wav.Format, wav.length, e1));
        var ogg = AudioClip.FromBytes("b.wav", Ogg(16000), out var e2)!;
        Assert.Equal((AudioClipFormat.Ogg, 2f, null), (ogg.Format, ogg.length, e2));
    }

    public static TheoryData<string, byte[]> Refused => new()
    {
        { "text", Encoding.UTF8.GetBytes("not audio at all") },
        { "empty", [] },
        { "wav cut in its data", Wav(24000)[..100] },
        { "wav cut in its header", Wav(10)[..20] },
        { "ogg cut in a page", Ogg(16000)[..70] },
        { "ogg without vorbis", [.. "OggS"u8, .. new byte[60]] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_no_whole_clip_are_refused(string name, byte[] bytes)
    {
        Assert.Null(AudioClip.FromBytes(name, bytes, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
