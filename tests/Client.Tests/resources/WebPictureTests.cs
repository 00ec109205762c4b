/*
 * Drives picture loading from a loader's address to its texture, with a local web peer answering
 * the requests. Setting Url on a loader goes through IconLoader.inst, whose pool holds one counted
 * texture for each address, while IconCache maps an address to a file under its cache path. Tests
 * wait for replies with the rig's Until and then pass game time with Seconds, because cache writes
 * and the sweep of unused textures happen on later frames. The order matters: a cache file can
 * only be tested once the pool has been swept empty, or the pooled texture would answer first.
 */
using Stavix;
using Vorn.Client.Tests.Accounts;
using Vorn.Engine.UI;
using Vorn.TestPeer;

namespace Vorn.Client.Tests.Resources;

/// <summary>Web pictures through the registered loader against the peer's picture host: the pool, its counts and sweep, the disk cache and the placeholders.</summary>
public sealed class WebPictureTests : IDisposable
{
    private readonly StoreRig _rig = new(VersionInfo.BUILD_TYPE.LIVE_LOG);

    public void Dispose() => _rig.Dispose();

    private string Url(string path) => _rig.Web.BaseUrl + path;

    /// <summary>
    /// The type check also proves that the UI factory hands out the registered loader class and not
    /// a plain one.
    /// </summary>
    private GLoaderExtension Loader()
    {
        var loader = Assert.IsType<GLoaderExtension>(_rig.Host.UI.CreateLoader());
        loader.SetSize(100, 100);
        _rig.Host.UIRoot.AddChild(loader);
        return loader;
    }

    // Quarter seconds of game time, so the one-second cache step and the minute's sweep come round.
    private void Seconds(double seconds) => _rig.Engine.Frames((int)Math.Ceiling(seconds * 4), 0.25);

    private static string CacheFile(string relative) => IconCache.CachePath() + relative;

    [Fact]
    public void Two_loaders_of_one_new_address_in_one_frame_make_one_request_and_share_the_picture_counted_twice()
    {
        var a = Loader();
        var b = Loader();
        // Both addresses are set before any frame runs, so the second loader asks while the first
        // request is still open.
        a.Url = b.Url = Url(PictureHost.Flag);
        _rig.Until(() => a.Texture != null && b.Texture != null, "both pictures");

        Assert.Same(a.Texture, b.Texture);
        Assert.Equal(2, a.Texture!.RefCount);
        Assert.Equal((48, 48), (a.Texture.Width, a.Texture.Height));
        Assert.Single(_rig.Web.ReceivedOn(PictureHost.Flag));
        Assert.NotNull(a.Texture.Picture);
    }

    [Fact]
    public void A_loader_disposed_in_flight_releases_the_late_picture_and_the_next_sweep_disposes_it()
    {
        var url = Url(PictureHost.Flag);
        var loader = Loader();
        loader.Url = url;
        // Disposing the loader does not cancel the request: the reply still enters the pool, but
        // with a count of 0.
        loader.Dispose();
        _rig.Until(() => IconLoader.inst.pool.ContainsKey(url), "the late picture");
        var texture = IconLoader.inst.pool[url];
        Assert.Equal(0, texture.RefCount);

        // 61 seconds are 244 frames of 0.25, enough to pass the minute's sweep, which disposes a
        // texture nobody counts.
        Seconds(61);
        Assert.True(texture.IsDisposed);
        Assert.Empty(IconLoader.inst.pool);
    }

    /// <summary>
    /// 1048576 bytes is exactly one mebibyte and is not enough; one byte more is.
    /// </summary>
    [Theory]
    [InlineData(1048576UL, false)]
    [InlineData(1048577UL, true)]
    public void A_fetched_picture_is_written_to_its_cache_file_only_with_more_than_a_mebibyte_free(ulong free, bool written)
    {
        _rig.Storage.Bytes = free;
        var loader = Loader();
        loader.Url = Url(PictureHost.Portrait);
        _rig.Until(() => loader.Texture != null, "the portrait");
        Seconds(3);

        // A portrait's relative part is taken after the head address, ".png" made ".vorn".
        var file = CacheFile("playerPortrait/head_1.vorn");
        Assert.Equal(written, File.Exists(file));
        if (written)
        {
            // The cache file holds the bytes as they were served, not a new encoding of the
            // picture.
            Assert.Equal(_rig.Web.Pictures.Get(PictureHost.Portrait), File.ReadAllBytes(file));
        }
        Assert.DoesNotContain(_rig.Engine.Lines, l => l.Text.Contains("icon cache write image error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_request_reads_the_cache_file_and_a_file_that_no_longer_decodes_is_deleted_and_fetched_again()
    {
        var url = Url(PictureHost.Recharge);
        var first = Loader();
        first.Url = url;
        _rig.Until(() => first.Texture != null, "the first picture");
        Seconds(2);
        first.Dispose();
        Seconds(61);
        // With the pool empty, the next request has to come from the disk or the web, and the
        // request count below tells which.
        Assert.Empty(IconLoader.inst.pool);

        var file = CacheFile("recharge/coins_100.vorn");
        Assert.StartsWith("file://", IconCache.GetImageLoadPath(url));
        var second = Loader();
        second.Url = url;
        _rig.Until(() => second.Texture != null, "the picture from the file");
        Assert.Single(_rig.Web.ReceivedOn(PictureHost.Recharge));

        second.Dispose();
        Seconds(61);
        // The file is damaged only after another sweep, since a pooled texture would hide the
        // damage.
        File.WriteAllText(file, "damaged");
        var third = Loader();
        third.Url = url;
        _rig.Until(() => third.Texture != null, "the picture fetched again");
        Assert.Equal(2, _rig.Web.ReceivedOn(PictureHost.Recharge).Count);
        Seconds(2);
        // The fetched picture has replaced the damaged file, so the next start from disk works
        // again.
        Assert.Equal(_rig.Web.Pictures.Get(PictureHost.Recharge), File.ReadAllBytes(file));
    }

    /// <summary>
    /// Each row is a path and the start of its expected error. "hang" is no path but a mark that
    /// the test swaps for a slow address with a fault set on it.
    /// </summary>
    public static TheoryData<string, string> BadPictures => new()
    {
        { PictureHost.NotAPicture, "www.texture is null" },
        { PictureHost.Truncated, "www.texture is null" },
        { PictureHost.Huge, "www.texture is null" },
        { "/image/item/missing.png", "HTTP/1.1 404 Not Found" },
        { "hang", "Request timeout" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_bad_picture_fails_with_a_logged_error_and_shows_the_placeholder_with_nothing_pooled_or_kept(string path, string error)
    {
        if (path == "hang")
        {
            path = "/image/item/slow.png";
            _rig.Web.Fault(path, WebFault.Hang());
        }
        var url = Url(path);
        var failures = new List<string>();
        // A direct request beside the loader catches the error text, which the loader itself does
        // not hand out.
        IconLoader.inst.LoadIcon(url, _ => failures.Add("success"), failures.Add);
        var loader = Loader();
        loader.Url = url;
        // A hanging request ends at its time-out, measured on the test clock.
        var hangs = path.EndsWith("slow.png", StringComparison.Ordinal);
        // The loader swaps its own Url for the placeholder's, which ends the wait. For the hanging
        // case the clock moves only once the peer has received the request, so the time-out is not
        // spent before the request is under way.
        _rig.Until(() => loader.Url != url || (hangs && _rig.Web.ReceivedOn(path).Count > 0 && Step()), "the placeholder");

        Assert.StartsWith(error, failures[0]);
        Assert.True(_rig.Logged("load icon error ! "));
        Assert.Equal(_rig.Host.UI.Packages.GetItemURL("common", "item_load_faild"), loader.Url);
        Assert.Empty(IconLoader.inst.pool);
        // Two seconds let the one-second cache step come round, so a missing file means it was not
        // written rather than not written yet.
        Seconds(2);
        Assert.False(File.Exists(CacheFile(path["/image/".Length..].Replace(".png", ".vorn"))));
    }

    /// <summary>
    /// Moves the clock on by 5 and returns false, so it can sit in a wait condition without ending
    /// the wait.
    /// </summary>
    private bool Step()
    {
        _rig.Engine.Time.Advance(5);
        return false;
    }

    [Fact]
    public void A_recharge_picture_that_fails_on_a_live_loader_shows_the_shops_placeholder()
    {
        var loader = Loader();
        loader.Url = Url("/image/recharge/missing.png");
        _rig.Until(() => loader.Texture != null, "the placeholder");

        // A failed address under recharge gets the placeholder of the shop package; the item
        // pictures above get the common one.
        Assert.Equal(_rig.Host.UI.Packages.GetItemURL("shop", "recharge_load_faild"), loader.Url);
        Assert.NotNull(loader.Texture!.Item);
    }

    /// <summary>
    /// Each address breaks the plain form in its own way: climbing with slashes or backslashes,
    /// another host, a query, a line break, an empty path part, and a drive letter.
    /// </summary>
    public static TheoryData<string> UnsafeAddresses => new()
    {
        "allianceFlag/../../../escape.png",
        "allianceFlag/..\\..\\escape.png",
        "//other.example/allianceFlag/flag.png",
        "allianceFlag/flag.png?x=../../escape",
        "allianceFlag/fl\nag.png",
        "allianceFlag//flag.png",
        "C:/escape.png",
    };

    [Theory]
    [MemberData(nameof(UnsafeAddresses))]
    public void An_address_that_is_no_plain_picture_path_has_no_cache_file_and_nothing_is_written_outside_the_cache(string rest)
    {
        // An address starting with two slashes only needs a scheme to name its own host; the
        // others are put after the picture address.
        var url = rest.StartsWith("//", StringComparison.Ordinal) ? "http:" + rest : AppConst.WebImageUrl + rest;
        // The picture is stored under the path as Uri normalises it, with the dots resolved, so
        // that a missing file cannot simply be put down to the peer having no picture there.
        _rig.Web.Pictures.Put(new Uri(url).AbsolutePath, _rig.Web.Pictures.Get(PictureHost.Flag)!);

        Assert.Null(IconCache.GetImageLocalPath(url));
        // Without a cache file the load path is the address itself.
        Assert.Equal(url, IconCache.GetImageLoadPath(url));
        var done = new List<string>();
        // Success and failure both end the wait, since the test is about files and not about which
        // addresses load.
        IconLoader.inst.LoadIcon(url, t => done.Add("shown"), done.Add);
        _rig.Until(() => done.Count > 0, "the request");
        Seconds(2);

        var data = _rig.Host.Paths.PersistentDataPath;
        var cache = Path.GetFullPath(IconCache.CachePath());
        var written = Directory.GetFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".vorn", StringComparison.Ordinal) || f.Contains("escape", StringComparison.Ordinal)).ToArray();
        // The first check names any file that landed outside the cache; the second then forbids
        // one inside it as well.
        Assert.All(written, f => Assert.StartsWith(cache, Path.GetFullPath(f)));
        Assert.Empty(written);
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.png")));
    }

    [Fact]
    public void A_success_for_a_loader_whose_address_was_emptied_gives_its_count_back()
    {
        var url = Url(PictureHost.Flag);
        var loader = Loader();
        loader.Url = url;
        // The address is emptied while the request is open, so the reply finds a loader that no
        // longer wants it. The pool keeps the texture, but its count must be back at 0.
        loader.Url = "";
        _rig.Until(() => IconLoader.inst.pool.ContainsKey(url), "the picture");
        Assert.Equal(0, IconLoader.inst.pool[url].RefCount);
        Assert.Null(loader.Texture);
    }

    [Fact]
    public void A_local_file_address_is_not_read_by_the_web_loader()
    {
        var secret = Path.Combine(_rig.Host.Paths.PersistentDataPath, "secret.png");
        // The file is a real picture, so only the kind of address can be the reason for the
        // refusal.
        File.WriteAllBytes(secret, _rig.Web.Pictures.Get(PictureHost.Flag)!);
        var results = new List<string>();
        IconLoader.inst.LoadIcon("file://" + secret, _ => results.Add("read"), results.Add);
        _rig.Until(() => results.Count > 0, "the answer");
        Assert.Equal(["unsupported address"], results);
    }
}
