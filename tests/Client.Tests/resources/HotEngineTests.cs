/*
 * Runs the whole start-up update against a shipped package, a local update server and a recording
 * screen. A test ships and serves its files, calls Init, and steps frames until the engine has
 * entered the game or stopped at an error; Retry then continues from the state it stopped in. What
 * is compared is the order of screen calls, the logged events, the requested addresses and the
 * files in the data folder. The config and list files there decide where a start begins, so
 * several tests write them beforehand. Some results live in static members such as
 * AppConst.HotUpdateTime and outlast a single engine.
 */
using System.Text;
using Stavix;
using Vorn.Engine;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Resources;

public class HotEngineTests
{
    private static readonly byte[] A = UpdateRig.Bytes(3000, 1);
    private static readonly byte[] Lang = UpdateRig.Bytes(5000, 2);
    /// <summary>
    /// Differs from Lang in both length and content, so an update of lang.ab shows on disk
    /// whichever of the two is looked at.
    /// </summary>
    private static readonly byte[] NewLang = UpdateRig.Bytes(5100, 3);

    /// <summary>
    /// The package carries its own files.txt, whose lines describe the two files shipped with it.
    /// Files that a test serves later are downloaded only where they differ from this list or are
    /// missing from it.
    /// </summary>
    private static void ShipDefault(UpdateRig rig)
    {
        var list = UpdateRig.LineOf("ui/a.ab", A) + "\n" + UpdateRig.LineOf("lang.ab", Lang) + "\n";
        rig.Ship("streaming", ("files.txt", Encoding.UTF8.GetBytes(list)), ("ui/a.ab", A), ("lang.ab", Lang));
    }

    /// <summary>
    /// Reads the events back out of the log: keeps the lines with the tag, then drops everything up
    /// to the tag's end and the closing colour mark. The event name is the first word of what
    /// remains.
    /// </summary>
    private static List<string> Events(UpdateRig rig)
    {
        const string tag = "[VornKochava SendEvent] : ";
        return rig.Engine.Lines.Select(l => l.Text).Where(t => t.Contains(tag, StringComparison.Ordinal))
            .Select(t => t[(t.IndexOf(tag, StringComparison.Ordinal) + tag.Length)..].Replace("</color>", "")).ToList();
    }

    private static string ConfigText => File.ReadAllText(HotEngine.CONFIG_PATH);

    [Fact]
    public void A_first_start_unpacks_checks_and_downloads_the_changed_file_and_the_next_start_downloads_nothing()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        // The same bytes as shipped, so this file must not be requested again; only lang.ab has
        // changed.
        rig.Serve("ui/a.ab", A, "1.6.0");
        rig.Serve("lang.ab", NewLang, "1.6.1");
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui);

        engine.Init();
        rig.RunUntilSettled(ui, engine);

        Assert.Equal(new[]
        {
            "InitUI", "InitUnpackStream", "UnpackStreamingDecompression", "UnpackStreamFinished", "InitFirst", "InitCheckUpdate",
            "CheckUpdateSure", "InitHot", "HotFinished", "EnterGame",
        }, ui.Steps);
        Assert.Contains("SetHotProgress 1 1", ui.Calls);
        Assert.Equal(NewLang, File.ReadAllBytes(rig.Local("lang.ab")));
        Assert.Equal(HotConfig.Text(1, 1, 1), ConfigText);
        Assert.Equal(new[]
        {
            "BeginToDecompressFiles", "SucceedToDecompressFiles", "BeginToCheckingUpdate", "SucceedToCheckingUpdate",
            "ConfirmToUpdate", "BeginToDownloadUpdate", "SucceedToDownloadUpdate", "StartingGame",
        }, Events(rig).Select(e => e.Split(' ')[0]));
        Assert.Equal(new[] { "/platform/windows/files.txt", "/platform/windows/1.6.1/lang.ab" }, rig.Requested());
        Assert.True(AppConst.HotUpdateTime >= 0);

        // A marker that no measured time can equal. It is still -1 after the second start, which
        // shows that no download was timed there.
        AppConst.HotUpdateTime = -1;
        var again = new RecordingHotUI();
        var second = rig.NewEngine(again);
        second.Init();
        rig.RunUntilSettled(again, second);

        Assert.Equal(new[] { "InitUI", "InitFirst", "InitCheckUpdate", "EnterGame" }, again.Steps);
        // Two requests from the first start and one more for the list; the second start fetches no
        // file.
        Assert.Equal(3, rig.Requested().Count);
        Assert.Equal(-1f, AppConst.HotUpdateTime);
    }

    [Fact]
    public void An_unpack_cut_short_empties_the_data_folder_without_following_links_and_unpacks_again()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        // The list exists but no config records a finished unpack, which is how an unpack cut
        // short looks to the next start.
        File.WriteAllText(HotEngine.FILES_PATH, "");
        File.WriteAllText(rig.Local("stray.ab"), "stray");
        var outside = rig.Engine.DataPath + "-outside";
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        // Emptying the folder must remove this link itself. Walking through it would delete
        // keep.txt, which lies outside the data folder.
        Directory.CreateSymbolicLink(rig.Local("linked"), outside);
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui, open: false);

        engine.Init();
        rig.RunUntilSettled(ui, engine);

        Assert.Equal(new[] { "InitUI", "InitUnpackStream", "UnpackStreamingDecompression", "UnpackStreamFinished", "EnterGame" }, ui.Steps);
        Assert.False(File.Exists(rig.Local("stray.ab")));
        Assert.False(Directory.Exists(rig.Local("linked")));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        Assert.Equal(A, File.ReadAllBytes(rig.Local("ui/a.ab")));
        Directory.Delete(outside, true);
    }

    [Fact]
    public void A_data_folder_that_is_a_link_is_not_emptied()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        var elsewhere = rig.Engine.DataPath + "-elsewhere";
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "precious.txt"), "precious");
        Directory.Delete(Util.DataPath, true);
        // The trailing slash is trimmed so that the path names the link and not the folder it
        // leads to.
        Directory.CreateSymbolicLink(Util.DataPath.TrimEnd('/'), elsewhere);
        var ui = new RecordingHotUI();

        // No frames are run: the refusal to empty a linked folder is reported within Init itself.
        rig.NewEngine(ui).Init();

        Assert.Equal(new[] { "InitUI", "InitUnpackStream", "UnpackStreamError" }, ui.Steps);
        Assert.Equal("precious", File.ReadAllText(Path.Combine(elsewhere, "precious.txt")));
        // Removes the link before the folder behind it, so that no dangling link is left for the
        // rig's own clean-up.
        File.Delete(Util.DataPath.TrimEnd('/'));
        Directory.Delete(elsewhere, true);
    }

    [Fact]
    public void A_failed_unpack_waits_for_retry_which_empties_the_folder_and_unpacks_again()
    {
        using var rig = new UpdateRig();
        // Nothing has been shipped yet, so the unpack has no package to read and fails.
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui, open: false);
        engine.Init();
        rig.RunUntilSettled(ui, engine);
        // The state stays on the failed step, and this is what lets Retry run that step again.
        Assert.Equal(("UnpackStreamError", HotEngine.STATE.UNPACK_STREAMING_UPK), (ui.Steps[^1], engine.State));
        Assert.Contains("FailedToDecompressFiles", Events(rig));

        ShipDefault(rig);
        ui.Errors.Clear();
        engine.Retry();
        rig.RunUntilSettled(ui, engine);

        Assert.Equal(HotEngine.STATE.ENTER_GAME, engine.State);
        Assert.Equal(A, File.ReadAllBytes(rig.Local("ui/a.ab")));
    }

    [Fact]
    public void Update_mode_off_on_a_finished_unpack_enters_at_once_without_storage_or_network()
    {
        using var rig = new UpdateRig();
        File.WriteAllText(HotEngine.FILES_PATH, "");
        // Only the third flag, the streaming unpack, is set. With update mode off the other two do
        // not hold up the start.
        File.WriteAllText(HotEngine.CONFIG_PATH, HotConfig.Text(0, 0, 1));
        var ui = new RecordingHotUI();

        // Entering happens inside Init, without a single frame.
        rig.NewEngine(ui, open: false).Init();

        Assert.Equal(new[] { "InitUI", "EnterGame" }, ui.Steps);
        Assert.Equal(0, rig.Storage.Queries);
        Assert.Empty(rig.Web.Received);
    }

    /// <summary>
    /// The limit is inclusive: 104853600 free bytes pass and one byte fewer is refused.
    /// </summary>
    [Theory]
    [InlineData(104853600UL, false)]
    [InlineData(104853599UL, true)]
    public void The_storage_check_passes_at_exactly_the_required_bytes(ulong free, bool refused)
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        rig.Storage.Bytes = free;
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui, open: false);

        engine.Init();
        rig.RunUntilSettled(ui, engine);

        // The screen is told how many bytes are required, not how many are free.
        Assert.Equal(refused ? new[] { 104853600L } : Array.Empty<long>(), ui.OutOfMemoryCalls);
        Assert.Equal(!refused, ui.Entered);
        Assert.Equal(HotEngine.STATE.UNPACK_STREAMING_UPK == engine.State, refused);
    }

    [Fact]
    public void Before_each_file_the_storage_must_hold_the_whole_queue_again()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        var b = UpdateRig.Bytes(700, 4);
        var c = UpdateRig.Bytes(900, 5);
        rig.Serve("b.ab", b);
        rig.Serve("c.ab", c);
        // 700 + 900 = 1600 bytes, the size of the whole queue.
        var total = (ulong)(b.Length + c.Length);
        // the streaming unpack, then file 1 (exactly enough), then file 2 (one byte short of the whole queue)
        rig.Storage.Next.Enqueue(1UL << 40);
        rig.Storage.Next.Enqueue(total);
        // 1599 bytes would easily hold the 900 of c.ab, yet the download is refused, because the
        // check asks for the full queue before each file and does not subtract what has already
        // arrived.
        rig.Storage.Next.Enqueue(total - 1);
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui);

        engine.Init();
        rig.RunUntilSettled(ui, engine);

        Assert.Equal(new[] { (long)total }, ui.OutOfMemoryCalls);
        // The file finished before the refusal stays in place, and the state stays on the
        // download, so a retry can go on.
        Assert.Equal(b, File.ReadAllBytes(rig.Local("b.ab")));
        Assert.False(File.Exists(rig.Local("c.ab")));
        Assert.Equal(HotEngine.STATE.DOWNLOAD_HOT, engine.State);
    }

    [Fact]
    public void A_file_failing_on_the_primary_comes_from_the_fallback_after_retry_and_later_requests_stay_there()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        var files = new[] { ("a2.ab", UpdateRig.Bytes(1000, 6)), ("b2.ab", UpdateRig.Bytes(2000, 7)), ("c2.ab", UpdateRig.Bytes(3000, 8)) };
        foreach (var (path, bytes) in files)
        {
            rig.Serve(path, bytes);
        }
        // Only the primary address is spoiled; the same file under the second tree is served
        // normally.
        rig.Web.Fault(UpdateRig.Address("b2.ab"), WebFault.Status(500));
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui);
        engine.Init();
        rig.RunUntilSettled(ui, engine);
        Assert.Equal("HotError", ui.Steps[^1]);
        // The index counts from one: b2.ab is the second of three files.
        Assert.Equal(2, engine.CurrentUpdateVersionFileIndex);
        Assert.False(File.Exists(rig.Local("b2.ab")));

        ui.Errors.Clear();
        engine.Retry();
        rig.RunUntilSettled(ui, engine);

        Assert.True(ui.Entered);
        // Retry switches the server and goes on with the failed file. a2.ab is not fetched again,
        // and c2.ab is asked of the fallback straight away.
        Assert.Equal(new[]
        {
            "/platform/windows/files.txt", "/platform/windows/1.6.1/a2.ab", "/platform/windows/1.6.1/b2.ab",
            "/platform2/windows/1.6.1/b2.ab", "/platform2/windows/1.6.1/c2.ab",
        }, rig.Requested());
        foreach (var (path, bytes) in files)
        {
            Assert.Equal(bytes, File.ReadAllBytes(rig.Local(path)));
        }
        Assert.Equal(rig.Web.BaseUrl + WebServer.UpdateTree2, engine.ServerUrl);
        // Skips the four events of the unpack and the check. Each file attempt begins with its own
        // event: two before the failure, then b2.ab again and c2.ab after it.
        Assert.Equal(new[]
        {
            "ConfirmToUpdate", "BeginToDownloadUpdate", "BeginToDownloadUpdate", "FailedToDownloadUpdate", "BeginToDownloadUpdate",
            "BeginToDownloadUpdate", "SucceedToDownloadUpdate", "StartingGame",
        }, Events(rig).Skip(4).Select(e => e.Split(' ')[0]));
    }

    [Fact]
    public void A_network_lost_mid_download_calls_the_screen_every_frame_and_retry_during_the_transfer_fetches_it_once_from_the_fallback()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        var big = UpdateRig.Bytes(400_000, 9);
        var after = UpdateRig.Bytes(1000, 10);
        rig.Serve("big.ab", big);
        rig.Serve("after.ab", after);
        rig.Web.Fault(UpdateRig.Address("big.ab"), WebFault.Slow(200_000));
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui);
        engine.Init();
        // Frames carry 0.1 seconds during the unpack and none afterwards. The test clock then
        // stands still, so the transfer's limit of thirty silent seconds cannot be reached however
        // many frames it takes.
        rig.RunUntil(() => File.Exists(rig.Local("big.ab.part")), () => engine.State is HotEngine.STATE.UNPACK_STREAMING_UPK ? 0.1 : 0);

        rig.Engine.Host.internetReachability = NetworkReachability.NotReachable;
        // The loss is reported on each frame, not once, so three frames give three calls.
        rig.Engine.Frames(3, 0);
        Assert.Equal(3, ui.NetworkCalls);
        rig.Engine.Host.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The primary transfer is still running here. Retry has to abandon it, or its late end
        // would advance the queue a second time.
        engine.Retry();
        rig.RunUntilSettled(ui, engine);
        rig.Engine.Frames(5, 0);

        Assert.True(ui.Entered);
        Assert.Equal(1, ui.Steps.Count(s => s == "HotFinished"));
        Assert.Equal(1, ui.Steps.Count(s => s == "EnterGame"));
        Assert.Equal(big, File.ReadAllBytes(rig.Local("big.ab")));
        Assert.Equal(new[]
        {
            "/platform/windows/files.txt", "/platform/windows/1.6.1/big.ab", "/platform2/windows/1.6.1/big.ab", "/platform2/windows/1.6.1/after.ab",
        }, rig.Requested());
        // Still three: the reports stop as soon as the network is back.
        Assert.Equal(3, ui.NetworkCalls);
    }

    [Fact]
    public void With_a_first_package_it_is_fetched_unpacked_and_removed_before_the_check()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        VersionInfo.IsFirstPackage = true;
        var extra = UpdateRig.Bytes(4000, 11);
        rig.Ship("first", ("extra/e.ab", extra));
        var served = Path.Combine(rig.Tree, "windows", "1.6.0", "first.upk");
        Directory.CreateDirectory(Path.GetDirectoryName(served)!);
        // Moves the package out of the shipped content into the server's tree, so that it can only
        // be had by download.
        File.Move(Path.Combine(rig.Content, "first.upk"), served);
        // An empty list leaves nothing to update, so the check leads straight to entering the
        // game.
        rig.WriteList("");
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui);

        engine.Init();
        rig.RunUntilSettled(ui, engine);

        Assert.Equal(new[]
        {
            "InitUI", "InitUnpackStream", "UnpackStreamingDecompression", "UnpackStreamFinished", "InitFirst", "InitDownloadFirst",
            "DownloadFirstFinished", "InitUnpackFirst", "UnpackFirstDecompression", "UnpackFirstFinished", "InitCheckUpdate", "EnterGame",
        }, ui.Steps);
        Assert.Equal(extra, File.ReadAllBytes(rig.Local("extra/e.ab")));
        // The package is deleted once unpacked, while the files that came out of it stay.
        Assert.False(File.Exists(rig.Local("first.upk")));
        Assert.Equal(HotConfig.Text(1, 1, 1), ConfigText);
        Assert.True(AppConst.FirstUpdateTime >= 0);
    }

    /// <summary>
    /// Four ways to lose a download on the primary server. Each must end in the same error and the
    /// same recovery.
    /// </summary>
    public static TheoryData<string, WebFault> PrimaryFaults => new()
    {
        { "500", WebFault.Status(500) },
        { "cut body", WebFault.Cut() },
        { "wrong digest", WebFault.Wrong() },
        { "connection reset", WebFault.ResetConnection() },
    };

    [Theory]
    [MemberData(nameof(PrimaryFaults))]
    public void A_spoiled_download_waits_for_retry_with_the_old_file_in_place_and_retry_takes_it_from_the_fallback(string name, WebFault fault)
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        rig.Serve("lang.ab", NewLang);
        rig.Web.Fault(UpdateRig.Address("lang.ab"), fault);
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui);
        engine.Init();
        rig.RunUntilSettled(ui, engine);

        Assert.Equal("HotError", ui.Steps[^1]);
        // The shipped copy is untouched by the failure, since the target is replaced only by an
        // accepted transfer.
        Assert.Equal(Lang, File.ReadAllBytes(rig.Local("lang.ab")));
        ui.Errors.Clear();
        engine.Retry();
        rig.RunUntilSettled(ui, engine);

        Assert.True(ui.Entered, name);
        Assert.Equal(NewLang, File.ReadAllBytes(rig.Local("lang.ab")));
        Assert.False(File.Exists(rig.Local("lang.ab.part")));
        Assert.Equal("/platform2/windows/1.6.1/lang.ab", rig.Requested()[^1]);
    }

    [Fact]
    public void A_part_left_by_a_cut_transfer_is_fetched_whole_again_when_the_server_ignores_its_range()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        rig.Serve("lang.ab", NewLang);
        rig.Web.Fault(UpdateRig.Address("lang.ab"), WebFault.IgnoreRange());
        var ui = new RecordingHotUI();
        var engine = rig.NewEngine(ui);
        engine.Init();
        // a part of other bytes, as a cut transfer of an older copy would leave it
        rig.RunUntil(() => engine.State != HotEngine.STATE.UNPACK_STREAMING_UPK, 0.1);
        File.WriteAllBytes(rig.Local("lang.ab.part"), UpdateRig.Bytes(2000, 99));
        rig.RunUntilSettled(ui, engine);

        Assert.True(ui.Entered);
        // The server sends all 5100 bytes from the start. Appending them to the 2000 stale ones
        // would give 7100 bytes and a wrong digest.
        Assert.Equal(NewLang, File.ReadAllBytes(rig.Local("lang.ab")));
    }

    [Core.TmpfsFact]
    public void A_full_disk_fails_the_download_with_the_old_file_in_place()
    {
        using var rig = new UpdateRig();
        Directory.Delete(Util.DataPath, true);
        // Null from Mount means success. The 32 KiB disk holds the old 5000-byte file but not the
        // new one of 64 KiB.
        Assert.Null(Core.TmpfsFactAttribute.Mount(Util.DataPath, 32 * 1024));
        try
        {
            File.WriteAllText(HotEngine.FILES_PATH, "");
            // All flags are set so that the start skips unpacking and goes on to the update check.
            File.WriteAllText(HotEngine.CONFIG_PATH, HotConfig.Text(1, 1, 1));
            File.WriteAllBytes(rig.Local("lang.ab"), Lang);
            var big = UpdateRig.Bytes(64 * 1024, 12);
            rig.Serve("lang.ab", big);
            var ui = new RecordingHotUI();
            var engine = rig.NewEngine(ui);
            engine.Init();
            rig.RunUntilSettled(ui, engine);

            Assert.Equal("HotError", ui.Steps[^1]);
            Assert.Equal(Lang, File.ReadAllBytes(rig.Local("lang.ab")));
        }
        finally
        {
            // Runs even when an assertion fails, and before the rig is disposed, so no mount is
            // left on its folder.
            Core.TmpfsFactAttribute.Unmount(Util.DataPath);
        }
    }

    [Fact]
    public void A_retry_while_the_list_is_in_flight_checks_once_from_the_fallback_and_rebuilds_the_queue()
    {
        using var rig = new UpdateRig();
        ShipDefault(rig);
        var b = UpdateRig.Bytes(800, 13);
        rig.Serve("b.ab", b);
        // Delays the primary's answer so that the retry falls while the list request is still
        // open.
        rig.Web.Fault("/platform/windows/files.txt", WebFault.Wait(TimeSpan.FromMilliseconds(300)));
        // The screen keeps the confirmation instead of answering it, so the queue can be inspected
        // before the download starts.
        var ui = new RecordingHotUI { HoldConfirmation = true };
        var engine = rig.NewEngine(ui);
        engine.Init();
        rig.RunUntil(() => rig.Requested().Count == 1, () => engine.State is HotEngine.STATE.UNPACK_STREAMING_UPK ? 0.1 : 0);

        engine.Retry();
        rig.RunUntil(() => ui.Sure != null);
        // the first request was abandoned: however it ends, it queues nothing and asks nothing
        rig.Engine.Frames(20, 0.05);

        Assert.Equal(1, ui.Steps.Count(s => s == "CheckUpdateSure"));
        // One file of 800 bytes. If the abandoned check had queued as well, this would read 2 and
        // 1600.
        Assert.Equal((1, (long)b.Length), (engine.UpdateVersionFileCount, engine.UpdateSize));
        ui.Sure!();
        rig.RunUntilSettled(ui, engine);
        Assert.Equal(b, File.ReadAllBytes(rig.Local("b.ab")));
        Assert.Equal(new[] { "/platform/windows/files.txt", "/platform2/windows/files.txt", "/platform2/windows/1.6.1/b.ab" }, rig.Requested());
    }
}
