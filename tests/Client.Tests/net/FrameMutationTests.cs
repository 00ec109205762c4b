/*
 * Damages valid frames at random and passes them through the cutter and the message readers. A
 * round picks a seed frame, mutates it, feeds it in random pieces and reads the resulting messages
 * in the seed's field order. Errors gather in the engine fixture and are matched at intervals
 * against one pattern of permitted texts. Final counts show that enough frames were cut, streams
 * broken and reads failed for the run to mean something.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Vorn.Net;
using Xunit.Abstractions;

namespace Vorn.Client.Tests.Net;

/// <summary>
/// Mutated copies of typical frames through the cutter and the readers: only the declared errors come out,
/// nothing throws, and no buffer grows past one frame.
/// </summary>
public partial class FrameMutationTests(ITestOutputHelper output) : IDisposable
{
    private readonly NetTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Reads lists the field kinds in the order the body holds them, with names that Read knows.
    /// </summary>
    private sealed record Seed(byte[] Frame, string[] Reads);

    private static Seed Make(int id, int session, string body, params string[] reads)
    {
        // Hex.Received gives the frame without its length, so the length is put in front here. The
        // first seed has 12 header bytes and 29 body bytes, so its field reads 00 00 00 29.
        var rest = Hex.Received(id, session, body);
        var frame = new byte[4 + rest.Length];
        frame[0] = (byte)(rest.Length >> 24);
        frame[1] = (byte)(rest.Length >> 16);
        frame[2] = (byte)(rest.Length >> 8);
        frame[3] = (byte)rest.Length;
        rest.CopyTo(frame, 4);
        return new Seed(frame, reads);
    }

    private static readonly Seed[] Seeds =
    [
        // status 0, int 42, long 12345, string "Vorn", double 2.5
        Make(1001, 1, "00 | 00 00 00 2A | 00 00 00 00 00 00 30 39 | 00 00 00 04 56 6F 72 6E | 40 04 00 00 00 00 00 00",
            "byte", "int", "long", "string", "double"),
        // status 2, compressed "hello" (one stored block), int 3
        Make(22003, 1, "02 | 00 00 00 1C 1F 8B 08 00 00 00 00 00 00 FF 01 05 00 FA FF 68 65 6C 6C 6F 86 A6 10 36 05 00 00 00 | 00 00 00 03",
            "byte", "compressed", "int"),
        // status 0, long server time
        Make(501, 0, "00 | 00 00 01 8B CF E5 68 00", "byte", "long"),
        // status -1, string "错误"
        Make(1032, 1, "FF | 00 00 00 06 E9 94 99 E8 AF AF", "byte", "string"),
        // status 0, int n = 2, two map ids, short 300, byte 5
        Make(3001, 0, "00 | 00 00 00 02 | 00 00 03 E8 | 00 00 07 D0 | 01 2C | 05", "byte", "int", "int", "int", "short", "byte"),
    ];

    /// <summary>
    /// 11 and 12, and 65535 and 65536, lie on either side of the length limits; 0x1F8B0800 looks
    /// like the start of a gzip header.
    /// </summary>
    private static readonly int[] Interesting = [0, -1, 1, 11, 12, 13, 255, 65535, 65536, int.MaxValue, int.MinValue, 0x1F8B0800];

    /// <summary>
    /// Anchored at both ends, so a text must match as a whole. Rewording an error in the cutter or
    /// the reader means changing this pattern as well.
    /// </summary>
    [GeneratedRegex(
        @"^(received a frame length of -?\d+, outside 12\.\.65535: the connection is broken" +
        @"|message -?\d+: the (byte|short|int|long|double|string|compressed string) at -?\d+ \(\d+ bytes\) runs past the end of its \d+-byte body" +
        @"|message -?\d+: a (compressed )?string at -?\d+ counts -?\d+ bytes but -?\d+ remain" +
        @"|message -?\d+: the compressed string at -?\d+ is not a usable gzip stream)$")]
    private static partial Regex DeclaredError();

    [Fact]
    public void A_hundred_thousand_mutated_frames_give_only_declared_errors()
    {
        // The fixed seed makes a failing round come up again at the same number.
        var random = new Random(20240611);
        var watch = Stopwatch.StartNew();
        int cutFrames = 0, broken = 0, failedReads = 0;
        var frames = new List<CNetMessage>();
        for (var round = 0; round < 100_000; round++)
        {
            var seed = Seeds[random.Next(Seeds.Length)];
            var bytes = Mutate(seed.Frame, random);
            var cutter = new FrameCutter();
            frames.Clear();
            var ok = true;
            // Random read sizes, so mutations also land across read boundaries.
            for (var at = 0; at < bytes.Length && ok;)
            {
                // Takes between 1 byte and all that is left. An emptied frame skips the loop, so
                // Next does not get a zero here.
                var n = Math.Min(bytes.Length - at, 1 + random.Next(bytes.Length));
                // A broken stream ends the round's feeding, but frames cut before the break are
                // still read below.
                ok = cutter.Feed(bytes.AsSpan(at, n), frames);
                at += n;
                Assert.True(cutter.BufferCapacity <= 4 + 65535, $"round {round}: kept {cutter.BufferCapacity} bytes");
            }
            broken += ok ? 0 : 1;
            foreach (var msg in frames)
            {
                cutFrames++;
                Assert.InRange(msg.ReceivedLength, 12, 65535);
                // The layout is the seed's, even where the bytes were changed or the frame was
                // appended from another seed, so kinds and data often disagree on purpose.
                foreach (var kind in seed.Reads)
                {
                    Read(msg, kind);
                }
                // Taken before the extra reads, so it counts failures in the seed's own layout and
                // not those from reading past it.
                failedReads += msg.ReadFailed ? 1 : 0;
                // Whatever is left, read as the kinds that trust a count.
                Read(msg, "string");
                Read(msg, "compressed");
                Read(msg, "int");
            }
            // Checking and clearing every thousand rounds keeps the error list short and narrows
            // down where an unexpected text arose.
            if (round % 1000 == 999)
            {
                AssertOnlyDeclaredErrors(round);
            }
        }
        AssertOnlyDeclaredErrors(100_000);

        // The mutations must reach every path, or the test proves little.
        Assert.True(cutFrames > 50_000, $"{cutFrames} frames cut");
        Assert.True(broken > 10_000, $"{broken} broken streams");
        Assert.True(failedReads > 10_000, $"{failedReads} messages with a failed read");
        // For the reader only: a hang is caught by the test run's time-out, not by a speed figure.
        output.WriteLine($"100000 rounds took {watch.Elapsed}");
    }

    private void AssertOnlyDeclaredErrors(int round)
    {
        foreach (var error in _engine.Errors)
        {
            Assert.True(DeclaredError().IsMatch(error), $"by round {round}: undeclared error \"{error}\"");
        }
        _engine.ClearErrors();
    }

    private static void Read(CNetMessage msg, string kind)
    {
        // The values do not matter, just that reading them does not throw. The object type gives
        // the arms a common type, and an unknown kind throws, so a misspelt seed fails the test.
        object _ = kind switch
        {
            "byte" => msg.ReadByte(),
            "short" => msg.ReadShort(),
            "int" => msg.ReadInt(),
            "long" => msg.ReadLong(),
            "double" => msg.ReadDouble(),
            "string" => msg.ReadString(),
            "compressed" => msg.ReadCompressedString(),
            _ => throw new ArgumentException(kind),
        };
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        // Works on a copy, since the seed array is shared by later rounds.
        var bytes = new List<byte>(seed);
        if (random.Next(8) == 0)
        {
            bytes.AddRange(Seeds[random.Next(Seeds.Length)].Frame); // two frames back to back
        }
        var count = 1 + random.Next(3);
        // Cutting off the tail can leave nothing; the loop then stops, because there is no byte
        // left to index.
        for (var i = 0; i < count && bytes.Count > 0; i++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    // Flips one bit, so the byte is sure to change.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = random.Next(4) switch { 0 => 0x00, 1 => 0xFF, 2 => 0x7F, _ => 0x80 };
                    break;
                case 2:
                    // A count or length field with a value that sits on a bound.
                    var value = Interesting[random.Next(Interesting.Length)];
                    // Moves back far enough for four bytes: in 45 bytes, position 44 becomes 41.
                    // With fewer than four bytes it starts at 0 and the loop writes what fits.
                    at = Math.Min(at, Math.Max(0, bytes.Count - 4));
                    for (var k = 0; k < 4 && at + k < bytes.Count; k++)
                    {
                        // Writes the highest byte first, as the frame format does: 12 becomes 00
                        // 00 00 0C.
                        bytes[at + k] = (byte)(value >> (24 - 8 * k));
                    }
                    break;
                case 3:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    // Shifts the rest of the frame by 1 to 8 bytes, so the length field no longer
                    // agrees with the data.
                    bytes.InsertRange(at, Enumerable.Range(0, 1 + random.Next(8)).Select(_ => (byte)random.Next(256)));
                    break;
                default:
                    // At least one byte is repeated, because the position is below the count; the
                    // copy goes in right before the bytes it was taken from.
                    var n = Math.Min(bytes.Count - at, 1 + random.Next(12));
                    bytes.InsertRange(at, bytes.GetRange(at, n));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
