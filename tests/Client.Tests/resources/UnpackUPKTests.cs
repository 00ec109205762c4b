/*
 * Runs archives through the real unpack routine and its worker thread and checks the calls the
 * receiver gets and the files left on disk. Most tests pack entries with UnpackRig, alter the
 * list, archive or target folder, then call Run, which steps frames around the worker until the
 * routine ends. Success, bad input, a blocked target, a full disk and a quit in mid-work are
 * covered. The last test calls the LZMA decoding step directly on streams.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.Resources;

public class UnpackUPKTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Entries_unpack_with_one_progress_each_on_the_main_thread_and_finish_a_frame_later(bool compressed, bool first)
    {
        using var rig = new UnpackRig(compressed);
        var name = first ? "first" : "streaming";
        var big = UnpackRig.Data(2_500_000, 1); // several worker chunks
        var entries = new (string, byte[])[]
        {
            ("lang/en.ab", UnpackRig.Data(1000, 2)),
            ("empty.ab", []),
            ("ui/big.ab", big),
            ("ui/deep/x.ab", UnpackRig.Data(10, 3)),
        };
        rig.Pack(name, entries);
        Directory.CreateDirectory(Path.Combine(rig.Out, "ui"));
        // An existing file at an entry's path must be replaced, not kept or appended to.
        File.WriteAllText(Path.Combine(rig.Out, "ui/big.ab"), "an old copy");
        var mainThread = Environment.CurrentManagedThreadId;

        var unpack = first ? rig.First() : rig.Streaming();
        Assert.Empty(rig.Receiver.Calls); // the routine starts on the next timer step
        rig.Run(unpack);

        // 1000 + 0 + 2,500,000 + 10 bytes. Progress is cumulative after each entry, so the empty
        // one repeats 1000 and the big one brings it to 2,501,000. Every value is below 2^24 and
        // therefore exact as a float.
        const float total = 2_501_010;
        Assert.Equal(new[]
        {
            $"{name} decompression",
            $"{name} progress {total} 1000",
            $"{name} progress {total} 1000",
            $"{name} progress {total} 2501000",
            $"{name} progress {total} 2501010",
            $"{name} finished",
        }, rig.Receiver.Names);
        // The worker does the unpacking, but the receiver may only be called on the thread that
        // steps the frames.
        Assert.All(rig.Receiver.Calls, c => Assert.Equal(mainThread, c.Thread));
        Assert.True(rig.Receiver.Calls[^1].Frame > rig.Receiver.Calls[^2].Frame);
        foreach (var (path, data) in entries)
        {
            Assert.Equal(data, File.ReadAllBytes(Path.Combine(rig.Out, path)));
        }
        // Temporary archives, the downloaded first package and partial entries are gone.
        Assert.Equal(["empty.ab", "lang/en.ab", "ui/big.ab", "ui/deep/x.ab"], rig.OutFiles());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_empty_list_gives_decompression_then_finished_without_progress(bool compressed, bool first)
    {
        using var rig = new UnpackRig(compressed);
        var name = first ? "first" : "streaming";
        rig.Pack(name);
        var unpack = first ? rig.First() : rig.Streaming();
        rig.Run(unpack);
        Assert.Equal([$"{name} decompression", $"{name} finished"], rig.Receiver.Names);
        Assert.Empty(rig.OutFiles());
    }

    [Fact]
    public void The_list_order_decides_the_offsets()
    {
        using var rig = new UnpackRig(false);
        rig.Pack("streaming", ("a.ab", "AAAA"u8.ToArray()), ("b.ab", "BB"u8.ToArray()));
        // The archive holds AAAABB and carries no offsets of its own. Each entry starts where the
        // previous list line ended, so b.ab takes bytes 0 to 1 (AA) and a.ab bytes 2 to 5 (AABB),
        // whatever order they were packed in.
        rig.WriteList("streaming", "b.ab|2\na.ab|4\n");
        rig.Run(rig.Streaming());
        Assert.Equal("AA", File.ReadAllText(Path.Combine(rig.Out, "b.ab")));
        Assert.Equal("AABB", File.ReadAllText(Path.Combine(rig.Out, "a.ab")));
    }

    public static TheoryData<string, bool, Action<UnpackRig>, string> Failures() => new()
    {
        { "list missing", false, r => { r.Pack("streaming", ("a.ab", [1])); File.Delete(r.List("streaming")); }, "read streaming upk info stream==null" },
        { "archive missing", false, r => { r.Pack("streaming", ("a.ab", [1])); File.Delete(r.Archive("streaming")); }, "read streaming upk stream==null" },
        { "bad list line", false, r => { r.Pack("streaming", ("a.ab", [1])); r.WriteList("streaming", "a.ab|1\n../up.ab|0\n"); }, "streaming.txt line 2: the path is refused" },
        { "archive shorter than the list", false, r => { r.Pack("streaming", ("a.ab", [1, 2]), ("b.ab", [3])); r.WriteList("streaming", "a.ab|2\nb.ab|2\n"); }, "streaming.txt line 2: \"b.ab\" runs past the end of the archive (3 bytes)" },
        { "lengths overflow", false, r => { r.Pack("streaming", ("a.ab", [1])); r.WriteList("streaming", "a.ab|9223372036854775807\nb.ab|9223372036854775807\n"); }, "streaming.txt line 1: \"a.ab\" runs past the end" },
        { "LZMA header shorter than the list", true, r => { r.Pack("streaming", ("a.ab", [1, 2])); r.WriteList("streaming", "a.ab|3\n"); }, "streaming.txt line 1: \"a.ab\" runs past the end of the archive (2 bytes)" },
        { "LZMA of unknown length shorter than the list", true, r => { File.Copy(LzmaFixtures.PathOf("plain.lzma"), r.Archive("streaming")); r.WriteList("streaming", "a.ab|16923\nb.ab|1\n"); }, "streaming.txt line 2: \"b.ab\" runs past the end of the archive (16923 bytes)" },
        { "LZMA cut short", true, r => { r.Pack("streaming", ("a.ab", UnpackRig.Data(200_000, 4))); Truncate(r.Archive("streaming"), 0.5); }, "LZMA decode failed: the stream is cut short" },
        { "LZMA with bad properties", true, r => { r.Pack("streaming", ("a.ab", [1])); Poke(r.Archive("streaming"), 0, 0xFF); }, "LZMA decode failed: bad coder properties in the header" },
        { "first package missing", false, r => { r.Pack("first", ("a.ab", [1])); File.Delete(r.Archive("first")); }, "read first upk stream==null" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_reach_the_error_call_and_write_no_entry(string name, bool compressed, Action<UnpackRig> arrange, string error)
    {
        using var rig = new UnpackRig(compressed);
        arrange(rig);
        // The case name is not just a label: starting with "first" selects the first-package
        // routine and its message prefix.
        var first = name.StartsWith("first", StringComparison.Ordinal);
        // Taken after the damage is arranged and before the run, so the last assertion sees only
        // files the run itself added.
        var files = rig.OutFiles();
        rig.Run(first ? rig.First() : rig.Streaming());
        var step = first ? "first" : "streaming";
        Assert.StartsWith($"{step} error: {error}", rig.Receiver.Names[^1]);
        Assert.DoesNotContain(rig.Receiver.Names, c => c.Contains("progress") || c.Contains("finished"));
        Assert.DoesNotContain(UnpackUPK.TempOutUpkName, rig.OutFiles());
        // The temporary decoded-from archive may stay behind after a failure, but no entry may
        // have been written, not even a good one listed before the bad line.
        Assert.Empty(rig.OutFiles().Except(files).Except([UnpackUPK.TempUpkName]));
    }

    [Fact]
    public void An_unwritable_entry_fails_the_step_and_keeps_the_entries_before_it()
    {
        using var rig = new UnpackRig(false);
        rig.Pack("streaming", ("a.ab", [1]), ("b.ab", [2]));
        // A non-empty directory at the entry's path cannot be replaced by a file, so b.ab fails
        // after a.ab has been written.
        Directory.CreateDirectory(Path.Combine(rig.Out, "b.ab", "in-the-way"));
        rig.Run(rig.Streaming());
        Assert.StartsWith("streaming error: unpack failed: \"b.ab\"", rig.Receiver.Names[^1]);
        Assert.Equal([1], File.ReadAllBytes(Path.Combine(rig.Out, "a.ab")));
        // A failed entry must not leave its partial file behind.
        Assert.DoesNotContain(rig.OutFiles(), f => f.EndsWith(".upk-part", StringComparison.Ordinal));
        Assert.Contains(rig.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("\"b.ab\" (streaming.txt line 2)"));
    }

    [Vorn.Client.Tests.Core.TmpfsFact]
    public void A_full_disk_while_decoding_ends_the_wait_with_the_decode_error_and_no_decoded_file()
    {
        using var rig = new UnpackRig(true);
        rig.Pack("streaming", ("a.ab", UnpackRig.Data(3_000_000, 6)));
        // The sizes make the disk fill at the right moment: the volume holds 2 << 20 = 2,097,152
        // bytes, so the compressed archive under 1,500,000 bytes fits, while the 3,000,000 decoded
        // bytes cannot.
        Assert.True(new FileInfo(rig.Archive("streaming")).Length < 1_500_000);
        // Mount returns null on success.
        Assert.Null(Vorn.Client.Tests.Core.TmpfsFactAttribute.Mount(rig.Out, 2 << 20));
        try
        {
            rig.Run(rig.Streaming());
            Assert.StartsWith("streaming error: LZMA decode failed: ", rig.Receiver.Names[^1]);
            Assert.Equal(["streaming decompression"], rig.Receiver.Names[..^1]);
            // The copied archive remains, but the half-written decoded file must be gone.
            Assert.Equal([UnpackUPK.TempUpkName], rig.OutFiles());
        }
        finally
        {
            // Runs before the rig is disposed, since the using declaration outside the try ends
            // later.
            Vorn.Client.Tests.Core.TmpfsFactAttribute.Unmount(rig.Out);
        }
    }

    [Fact]
    public void A_quit_stops_the_worker_at_its_next_chunk_and_the_next_unpack_clears_what_it_left()
    {
        using var rig = new UnpackRig(false);
        var big = UnpackRig.Data(3_000_000, 9);
        rig.Pack("streaming", ("a.ab", [7]), ("big.ab", big), ("c.ab", [8]));
        var unpack = rig.Streaming();
        using var held = new SemaphoreSlim(0);
        using var release = new SemaphoreSlim(0);
        var chunks = 0;
        // Called on the worker before each chunk. Chunk 1 is all of a.ab; at chunk 2 the worker
        // signals that it has arrived and blocks, which fixes the point where the quit lands.
        unpack.BeforeWorkerChunk = () =>
        {
            if (++chunks == 2) // the first chunk of the big entry
            {
                held.Release();
                release.Wait();
            }
        };
        rig.Engine.Frames(1, 0.1);
        held.Wait();
        // The quit must come while the worker is held. Releasing it first would let it run on and
        // perhaps finish before noticing.
        rig.Engine.Host.NotifyQuit();
        release.Release();
        unpack.JoinWorker();
        rig.Engine.Frames(5, 0.1);

        Assert.True(unpack.IsDone);
        // a.ab is already on disk, yet nothing is reported: after a quit, the later frames must
        // deliver no calls.
        Assert.Empty(rig.Receiver.Calls);
        Assert.Equal(["a.ab", UnpackUPK.TempUpkName], rig.OutFiles());

        var again = new RecordingUnpack(rig.Engine.Host);
        var next = UPKEngine.UnpackStreaming(rig.List("streaming"), rig.Archive("streaming"), rig.Out, again);
        // No frame has run since the call, so the leftover must be cleared by UnpackStreaming
        // itself and not by the worker.
        Assert.DoesNotContain(UnpackUPK.TempUpkName, rig.OutFiles());
        rig.Run(next);
        Assert.Equal("streaming finished", again.Names[^1]);
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(rig.Out, "big.ab")));
    }

    [Fact]
    public void Decompression_decodes_an_open_stream_and_closes_the_input()
    {
        using var input = File.OpenRead(LzmaFixtures.PathOf("plain-known.lzma"));
        using var output = new MemoryStream();
        var unpack = new UnpackUPK("l.txt", "a.upk", Path.Combine(Path.GetTempPath(), "vorn-dec-" + Guid.NewGuid().ToString("N")), new RecordingUnpack(new EngineHost()));
        Assert.Same(output, unpack.Decompression(input, output));
        Assert.Equal(LzmaFixtures.Plain, output.ToArray());
        // Decompression closes the input it is given; the using declaration then disposes it a
        // second time, which a file stream allows.
        Assert.False(input.CanRead);
        // This non-recursive delete throws if the folder is missing or holds anything, so it also
        // shows that the folder was created and left empty.
        Directory.Delete(unpack.outPath);
    }

    /// <summary>
    /// Keeps the leading fraction of the file, rounded down: 0.5 of 101 bytes leaves 50.
    /// </summary>
    private static void Truncate(string file, double keep)
    {
        var b = File.ReadAllBytes(file);
        File.WriteAllBytes(file, b[..(int)(b.Length * keep)]);
    }

    /// <summary>
    /// Overwrites one byte and leaves the length unchanged. Offset 0 of an LZMA file is the coder
    /// properties byte, which must be below 225, so 0xFF is rejected from the header alone.
    /// </summary>
    private static void Poke(string file, int at, byte value)
    {
        var b = File.ReadAllBytes(file);
        b[at] = value;
        File.WriteAllBytes(file, b);
    }
}
