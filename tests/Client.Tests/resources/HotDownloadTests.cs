/*
 * Drives one HotDownload at a time against a local web server that can be told to fail, stall or
 * slow down. Fetch starts a transfer and returns at once with an Outcome, which the callbacks fill
 * while the rig steps frames; the tests then compare the callback order and the files on disk.
 * Bytes gather in a .part file beside the target, and the target changes only when the transfer
 * has been accepted. A digest of "" with a length of -1 means that neither is known.
 */
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Resources;

public class HotDownloadTests
{
    private sealed class Outcome
    {
        public List<string> Calls { get; } = new();
        public List<float> Progress { get; } = new();
        /// <summary>
        /// The before callback is expected first, so a second entry, complete or failed, marks the
        /// end. A failure reported without it would leave this false.
        /// </summary>
        public bool Ended => Calls.Count > 1;
    }

    private static Outcome Fetch(UpdateRig rig, HotDownload download, string url, string target, string hash, long length)
    {
        var o = new Outcome();
        download.Download(url, target, hash, length, () => o.Calls.Add("before"), () => o.Calls.Add("complete"),
            p => o.Progress.Add(p), e => o.Calls.Add("failed: " + e));
        return o;
    }

    [Fact]
    public void A_file_streams_into_its_part_file_and_replaces_the_target_once_verified()
    {
        using var rig = new UpdateRig();
        var bytes = UpdateRig.Bytes(300_000, 1);
        rig.Serve("ui/a.ab", bytes);
        Directory.CreateDirectory(Path.GetDirectoryName(rig.Local("ui/a.ab"))!);
        File.WriteAllText(rig.Local("ui/a.ab"), "old");
        var download = HotDownload.Create();
        // Slowing the transfer leaves frames in which the .part file exists and the old target can
        // still be read.
        rig.Web.Fault(UpdateRig.Address("ui/a.ab"), WebFault.Slow(1_000_000));

        // The digest is passed in upper case while LastMd5 is expected in lower case below, so the
        // comparison must ignore case.
        var o = Fetch(rig, download, rig.Url("ui/a.ab"), rig.Local("ui/a.ab"), UpdateRig.Md5(bytes).ToUpperInvariant(), bytes.Length);
        // Stops at whichever comes first, so a transfer that fails early cannot keep this waiting
        // for a .part file.
        rig.RunUntil(() => o.Ended || File.Exists(rig.Local("ui/a.ab.part")));
        Assert.Equal("old", File.ReadAllText(rig.Local("ui/a.ab")));
        rig.RunUntil(() => o.Ended);

        Assert.Equal(new[] { "before", "complete" }, o.Calls);
        Assert.Equal(bytes, File.ReadAllBytes(rig.Local("ui/a.ab")));
        Assert.False(File.Exists(rig.Local("ui/a.ab.part")));
        Assert.Equal(0f, o.Progress[0]);
        Assert.Contains(o.Progress, p => p is > 0f and < 1f);
        Assert.Equal(UpdateRig.Md5(bytes), download.LastMd5);
        Assert.Equal("HotDownload", download.gameObject.name);
    }

    /// <summary>
    /// The name travels with the fault because one case, the wrong bytes, is held to more than the
    /// others.
    /// </summary>
    public static TheoryData<string, WebFault> Faults => new()
    {
        { "500", WebFault.Status(500) },
        { "cut body", WebFault.Cut() },
        { "wrong bytes", WebFault.Wrong() },
        { "reset", WebFault.ResetConnection() },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_transfer_reports_its_error_and_leaves_the_old_file_in_place(string name, WebFault fault)
    {
        using var rig = new UpdateRig();
        var bytes = UpdateRig.Bytes(100_000, 2);
        rig.Serve("a.ab", bytes);
        File.WriteAllText(rig.Local("a.ab"), "old");
        rig.Web.Fault(UpdateRig.Address("a.ab"), fault);

        var o = Fetch(rig, HotDownload.Create(), rig.Url("a.ab"), rig.Local("a.ab"), UpdateRig.Md5(bytes), bytes.Length);
        rig.RunUntil(() => o.Ended);

        Assert.StartsWith("failed: ", o.Calls[1]);
        Assert.Equal("old", File.ReadAllText(rig.Local("a.ab")));
        // Only here did a full-length body arrive and fail its digest. Its .part file must go, or
        // a later resume would build on bad bytes, and the log must name the expected digest.
        if (name == "wrong bytes")
        {
            Assert.False(File.Exists(rig.Local("a.ab.part")));
            Assert.Contains(rig.Engine.Lines, l => l.Text.Contains(UpdateRig.Md5(bytes), StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_part_file_resumes_only_from_a_range_that_starts_at_its_length(bool serverIgnoresRange, bool resumed)
    {
        using var rig = new UpdateRig();
        var bytes = UpdateRig.Bytes(200_000, 3);
        rig.Serve("a.ab", bytes);
        // what a cut transfer left: the first 70,000 bytes, here spoiled at the end so that a wrong append would show
        var part = bytes[..70_000].ToArray();
        File.WriteAllBytes(rig.Local("a.ab.part"), part);
        if (serverIgnoresRange)
        {
            // Flips bits in the last of the 70,000 bytes. The server then sends the whole body
            // despite the range, so keeping the old part would break the digest.
            part[^1] ^= 0x55;
            File.WriteAllBytes(rig.Local("a.ab.part"), part);
            rig.Web.Fault(UpdateRig.Address("a.ab"), WebFault.IgnoreRange());
        }

        var download = HotDownload.Create();
        var o = Fetch(rig, download, rig.Url("a.ab"), rig.Local("a.ab"), UpdateRig.Md5(bytes), bytes.Length);
        // Taken before any frame runs, while the transfer is still in flight, because its resumed
        // flag is read after the end.
        WebDownloadOf(download, out var request);
        rig.RunUntil(() => o.Ended);

        Assert.Equal("complete", o.Calls[1]);
        Assert.Equal(bytes, File.ReadAllBytes(rig.Local("a.ab")));
        Assert.Equal(resumed, request.resumed);
    }

    private static void WebDownloadOf(HotDownload download, out Vorn.Engine.Web.WebDownload request) =>
        request = download.www ?? throw new InvalidOperationException("no transfer in flight");

    [Fact]
    public void A_transfer_without_a_byte_for_thirty_seconds_times_out_and_writes_nothing()
    {
        using var rig = new UpdateRig();
        rig.Serve("a.ab", UpdateRig.Bytes(10, 4));
        rig.Web.Fault(UpdateRig.Address("a.ab"), WebFault.Hang());
        var o = Fetch(rig, HotDownload.Create(), rig.Url("a.ab"), rig.Local("a.ab"), "", -1);

        // 29 frames of one second stay under the limit of thirty; two more make 31 and pass it.
        rig.Engine.Frames(29, 1.0);
        Assert.False(o.Ended);
        rig.Engine.Frames(2, 1.0);

        Assert.Equal(new[] { "before", "failed: Request timeout" }, o.Calls);
        Assert.False(File.Exists(rig.Local("a.ab")));
    }

    [Fact]
    public void A_new_download_abandons_the_one_in_flight_and_its_late_end_is_ignored()
    {
        using var rig = new UpdateRig();
        var bytes = UpdateRig.Bytes(150_000, 5);
        rig.Serve("a.ab", bytes);
        // The slowdown applies to one request only, so the second download runs at full speed
        // while the first is still under way.
        rig.Web.Fault(UpdateRig.Address("a.ab"), WebFault.Slow(300_000, times: 1));
        var download = HotDownload.Create();
        var first = Fetch(rig, download, rig.Url("a.ab"), rig.Local("a.ab"), UpdateRig.Md5(bytes), bytes.Length);
        rig.RunUntil(() => download.www!.bytesReceived > 0);

        var second = Fetch(rig, download, rig.Url("a.ab"), rig.Local("a.ab"), UpdateRig.Md5(bytes), bytes.Length);
        rig.RunUntil(() => second.Ended);
        // Extra frames give a late callback of the abandoned transfer the chance to show itself in
        // first.Calls.
        rig.Engine.Frames(5);

        Assert.Equal(new[] { "before" }, first.Calls);
        Assert.Equal(new[] { "before", "complete" }, second.Calls);
        Assert.Equal(bytes, File.ReadAllBytes(rig.Local("a.ab")));
    }

    [Fact]
    public void A_file_without_a_digest_is_taken_on_a_complete_transfer_with_a_warning()
    {
        using var rig = new UpdateRig();
        var bytes = UpdateRig.Bytes(5000, 6);
        rig.Serve("first.upk", bytes, "1.6.0");

        var o = Fetch(rig, HotDownload.Create(), rig.Url("first.upk", "1.6.0"), rig.Local("first.upk"), "", -1);
        rig.RunUntil(() => o.Ended);

        Assert.Equal("complete", o.Calls[1]);
        Assert.Equal(bytes, File.ReadAllBytes(rig.Local("first.upk")));
        Assert.Contains(rig.Engine.Lines, l => l.Text.Contains("no digest", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_file_named_ahead_is_requested_once_and_its_download_takes_the_transfer_over_while_another_drops_it(bool same)
    {
        using var rig = new UpdateRig();
        var a = UpdateRig.Bytes(200_000, 7);
        var b = UpdateRig.Bytes(90_000, 8);
        var c = UpdateRig.Bytes(3_000, 9);
        rig.Serve("a.ab", a);
        rig.Serve("b.ab", b);
        rig.Serve("c.ab", c);
        var download = HotDownload.Create();
        var first = Fetch(rig, download, rig.Url("a.ab"), rig.Local("a.ab"), UpdateRig.Md5(a), a.Length);
        // Names the next file while the first is in flight. It may be requested early, but nothing
        // is put in its place until a Download call asks for it.
        download.Ahead(rig.Url("b.ab"), rig.Local("b.ab"));
        rig.RunUntil(() => first.Ended && rig.Requested().Contains(UpdateRig.Address("b.ab")));
        Assert.False(File.Exists(rig.Local("b.ab")));

        // With the same file the early transfer is taken over and b.ab is requested once. With
        // c.ab it is dropped, and a third request appears.
        var (path, bytes) = same ? ("b.ab", b) : ("c.ab", c);
        var second = Fetch(rig, download, rig.Url(path), rig.Local(path), UpdateRig.Md5(bytes), bytes.Length);
        rig.RunUntil(() => second.Ended);
        rig.Engine.Frames(5);

        Assert.Equal(new[] { "before", "complete" }, first.Calls);
        Assert.Equal(new[] { "before", "complete" }, second.Calls);
        Assert.Equal(bytes, File.ReadAllBytes(rig.Local(path)));
        // Cuts each requested address down to what follows its last slash, so the order and number
        // of requests can be compared by file name.
        Assert.Equal(same ? new[] { "a.ab", "b.ab" } : new[] { "a.ab", "b.ab", "c.ab" },
            rig.Requested().Select(r => r[(r.LastIndexOf('/') + 1)..]));
        // a dropped early transfer puts nothing in place
        Assert.Equal(same, File.Exists(rig.Local("b.ab")));
    }
}
