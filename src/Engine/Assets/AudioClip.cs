using System.Buffers.Binary;

namespace Vorn.Engine;

/// <summary>
/// A sound asset: its encoded bytes (WAV or OGG, told apart by their header) and its length. The player
/// decodes it; unloading its audio data lets the device free what it decoded.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, byte[] encoded, AudioClipFormat format, float length)
    {
        this.name = name;
        EncodedBytes = encoded;
        Format = format;
        this.length = length;
    }

    public string name { get; }

    public byte[] EncodedBytes { get; }

    public AudioClipFormat Format { get; }

    /// <summary>Seconds of sound.</summary>
    public float length { get; }

    /// <summary>False once <see cref="UnloadAudioData"/> ran, until the clip plays again.</summary>
    public bool audioDataLoaded { get; internal set; } = true;

    /// <summary>The running engine's audio device frees what it decoded of the clip.</summary>
    public bool UnloadAudioData()
    {
        audioDataLoaded = false;
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.Audio.Unload(this);
        }
        return true;
    }

    public override string ToString() => name;

    /// <summary>Reads the header of WAV (RIFF PCM) or Ogg Vorbis bytes; an error text for anything else or cut-short bytes.</summary>
    public static AudioClip? FromBytes(string name, byte[] encoded, out string? error)
    {
        error = null;
        if (encoded.Length >= 12 && encoded.AsSpan(0, 4).SequenceEqual("RIFF"u8) && encoded.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            return WavLength(encoded, out var seconds, out error) ? new AudioClip(name, encoded, AudioClipFormat.Wav, seconds) : null;
        }
        if (encoded.Length >= 4 && encoded.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            return OggLength(encoded, out var seconds, out error) ? new AudioClip(name, encoded, AudioClipFormat.Ogg, seconds) : null;
        }
        error = "not WAV or OGG audio";
        return null;
    }

    private static bool WavLength(byte[] b, out float seconds, out string? error)
    {
        seconds = 0;
        error = null;
        var byteRate = 0u;
        for (var at = 12; at + 8 <= b.Length;)
        {
            var id = b.AsSpan(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > b.Length)
                {
                    break;
                }
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0 || body + (long)size > b.Length)
                {
                    break;
                }
                seconds = (float)((double)size / byteRate);
                return true;
            }
            at = (int)Math.Min(int.MaxValue, body + (long)size + (size & 1));
        }
        error = "WAV audio cut short or without its format";
        return false;
    }

    // The length of Ogg Vorbis: the last page's granule position over the identification header's sample rate.
    private static bool OggLength(byte[] b, out float seconds, out string? error)
    {
        seconds = 0;
        error = "OGG audio cut short or not Vorbis";
        if (b.Length < 28 + 30 || b[28] != 1 || !b.AsSpan(29, 6).SequenceEqual("vorbis"u8))
        {
            return false;
        }
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(28 + 12, 4));
        long granule = -1;
        var at = 0;
        while (at + 27 <= b.Length && b.AsSpan(at, 4).SequenceEqual("OggS"u8))
        {
            var segments = b[at + 26];
            if (at + 27 + segments > b.Length)
            {
                return false;
            }
            var bodyLength = 0;
            for (var i = 0; i < segments; i++)
            {
                bodyLength += b[at + 27 + i];
            }
            var next = at + 27 + segments + bodyLength;
            if (next > b.Length)
            {
                return false;
            }
            granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(at + 6, 8));
            at = next;
        }
        if (rate == 0 || at != b.Length || granule < 0)
        {
            return false;
        }
        seconds = (float)((double)granule / rate);
        error = null;
        return true;
    }
}
