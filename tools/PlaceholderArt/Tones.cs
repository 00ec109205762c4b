using System.Buffers.Binary;

namespace Vorn.PlaceholderArt;

/// <summary>Placeholder sounds as 16-bit mono PCM WAV at 8000 Hz: drones for loops, sweeps, speech-like tone runs.</summary>
internal static class Tones
{
    private const int Rate = 8000;

    /// <summary>Two low tones together, whole cycles of both so that the loop joins without a click.</summary>
    public static byte[] Drone(double seconds, double low, double high) =>
        Wav(seconds, t => 0.28 * Math.Sin(2 * Math.PI * low * t) + 0.18 * Math.Sin(2 * Math.PI * high * t) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * t / seconds)));

    /// <summary>A falling tone that fades out.</summary>
    public static byte[] Sweep(double seconds, double from, double to)
    {
        var k = Math.Log(to / from) / seconds;
        return Wav(seconds, t => 0.4 * (1 - t / seconds) * Math.Sin(2 * Math.PI * from * (Math.Exp(k * t) - 1) / k));
    }

    /// <summary>Syllables of a fifth of a second or so, each at a pitch near <paramref name="pitch"/>, with short pauses.</summary>
    public static byte[] Speech(int syllables, double pitch, int seed)
    {
        var random = new Random(seed);
        var parts = new List<(double Start, double Length, double Pitch)>();
        var at = 0.1;
        for (var i = 0; i < syllables; i++)
        {
            var length = 0.12 + random.NextDouble() * 0.14;
            parts.Add((at, length, pitch * (0.85 + random.NextDouble() * 0.35)));
            at += length + (i % 4 == 3 ? 0.18 : 0.04);
        }
        return Wav(at + 0.1, t =>
        {
            foreach (var (start, length, p) in parts)
            {
                if (t >= start && t < start + length)
                {
                    var x = (t - start) / length;
                    var envelope = Math.Sin(Math.PI * x);
                    return 0.35 * envelope * (Math.Sin(2 * Math.PI * p * t) + 0.4 * Math.Sin(4 * Math.PI * p * t));
                }
            }
            return 0;
        });
    }

    private static byte[] Wav(double seconds, Func<double, double> sample)
    {
        var count = (int)(Rate * seconds);
        var b = new byte[44 + count * 2];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + count * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), count * 2);
        for (var i = 0; i < count; i++)
        {
            var v = Math.Clamp(sample((double)i / Rate), -1, 1);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Round(v * short.MaxValue));
        }
        return b;
    }
}
