using System.Globalization;
using System.Text.RegularExpressions;

namespace Vorn.Desktop.Tests;

/// <summary>
/// The update screen in the client's own window at the steps a player sees, on a first start against the test
/// peer process: the program photographs the first frame drawn after the screen's call for the step
/// (<c>--at</c>) and logs what the screen shows then; the pictures are checked against that line.
/// </summary>
public sealed partial class UpdateScreenScreenshotTests : IDisposable
{
    // 1280 x 720 shows the design of 2048 x 1152 at 0.625.
    private const float Scale = 0.625f;
    private readonly ClientCopy _copy = new("update-shot");

    public void Dispose() => _copy.Dispose();

    [Fact]
    public void Unpack_shows_the_bar_on_its_unpack_page_filled_to_the_percent_it_names()
    {
        _copy.MakeShippedArchiveBig(128);
        var (png, line) = Shoot("unpack", null);

        Assert.Equal("1", Field(line, "page"));
        var percent = Percent(Field(line, "progress"), "Unpacking resources... ");
        Assert.InRange(percent, 0.001, 0.999); // a progress on its way, not the end
        Assert.InRange(BarFill(png, (0x8F, 0xB8, 0x4A)), percent - 0.02, percent + 0.02);
    }

    [Fact]
    public void A_compressed_archive_shows_the_decompression_page_with_the_first_tip()
    {
        _copy.MakeShippedArchiveBig(8);
        _copy.CompressShippedArchive();
        var (png, line) = Shoot("decompression", null, ", \"isCompression\": true");

        Assert.Equal("3", Field(line, "page"));
        Assert.Equal("Tip: upgrade your city hall first to unlock more buildings.", Field(line, "left"));
        // the tip's light grey letters in the left notice's field, and no bar
        Assert.True(Count(png, D(80), D(1040), D(1680), D(1110), (0xB8, 0xB0, 0xA0), 60) > 100, "the tip is not drawn");
        Assert.Equal(0, BarFill(png, (0x8F, 0xB8, 0x4A)), 2);
    }

    [Fact]
    public void Download_shows_the_file_progress_over_the_download_bar_and_after_four_seconds_the_two_pictures()
    {
        _copy.AddUpdateFiles(600_000);
        var (png, line) = Shoot("download", "/platform/=slow:60000", "", "--frames", "140");

        var percent = Percent(Field(line, "progress"), "Downloading update 2/2... ", "Downloading update 1/2... ");
        Assert.InRange(BarFill(png, (0xD9, 0xA4, 0x41)), percent - 0.02, percent + 0.02);
        Assert.Equal("shown", Field(line, "pictures"));
        // two pictures side by side, each with the many colours of a scene, on a background gone black
        foreach (var left in new[] { 124, 1044 })
        {
            Assert.True(png.Region(D(left), D(210), D(left + 880), D(705)).Distinct().Count() > 30, $"no picture at x {left}");
        }
        Assert.True(PngPixels.Distance(png.Pixel(D(40), D(800)), (0, 0, 0)) < 30, "the background is not dark behind the pictures");
    }

    [Fact]
    public void Offline_the_confirmation_asks_about_the_network_with_retry_and_quit()
    {
        var (png, line) = Shoot("confirm", null, "", "--offline");

        Assert.Equal("'Network' 'The network is not available.\\nPlease check your connection and try again.' page 0 buttons 'Retry' 'Quit'",
            Field(line, "pop-up"));
        AssertPopup(png, sure: true, cancel: true);
    }

    [Fact]
    public void Short_storage_shows_the_bytes_needed_with_exit_alone()
    {
        var (png, line) = Shoot("storage", null, "", "--free-bytes", "1000");

        Assert.Equal("'Storage' 'Not enough free storage: 100.00 MB are needed.' page 2 buttons '' 'Exit'", Field(line, "pop-up"));
        AssertPopup(png, sure: false, cancel: false);
        Assert.True(IsButton(png, 1024), "the exit button is not in the middle");
    }

    [Fact]
    public void A_failed_file_download_shows_the_error_with_retry_and_quit()
    {
        var (png, line) = Shoot("error", "/platform/windows/1.6.1/language/en.ab=500");

        Assert.Equal("'Notice' 'The update download failed. Please try again.' page 0 buttons 'Retry' 'Quit'", Field(line, "pop-up"));
        AssertPopup(png, sure: true, cancel: true);
    }

    // Runs the client of the copy against a peer process on a private display until it has photographed the step.
    private (PngPixels Png, string Line) Shoot(string step, string? fault, string settings = "", params string[] options)
    {
        using var peer = fault == null ? PeerProcess.StartWith("--update-root", _copy.Tree) : PeerProcess.Start(_copy.Tree, fault);
        using var x = new Xvfb();
        var shot = Path.Combine(_copy.Root, step + ".png");
        var args = new List<string>
        {
            "--data", _copy.Data, "--settings", _copy.Settings(peer, settings), "--width", "1280", "--height", "720",
            "--screenshot", shot, "--at", step,
        };
        args.AddRange(options);
        using var client = _copy.Start(x.Display, args.ToArray());
        var line = client.WaitForLine("update screen at " + step + ":");
        Assert.Equal(0, client.WaitForExit());
        return (PngPixels.Read(shot), line);
    }

    [GeneratedRegex(@"(?<name>page|progress|left|pictures|pop-up) (?<value>'[^']*'|[^,]+)")]
    private static partial Regex Fields();

    // One field of the program's line, quotes taken off a text; the pop-up's field runs to the end of the line.
    private static string Field(string line, string name)
    {
        if (name == "pop-up")
        {
            return line[(line.IndexOf("pop-up ", StringComparison.Ordinal) + 7)..];
        }
        var m = Fields().Matches(line).First(m => m.Groups["name"].Value == name);
        return m.Groups["value"].Value.Trim('\'');
    }

    private static double Percent(string text, params string[] prefixes)
    {
        var prefix = prefixes.FirstOrDefault(p => text.StartsWith(p, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"progress text '{text}'");
        return double.Parse(text[prefix.Length..].TrimEnd('%'), CultureInfo.InvariantCulture) / 100;
    }

    private static int D(float design) => (int)(design * Scale);

    // The filled share of the bar (design 274 to 1774 at height 980) in its fill colour.
    private static double BarFill(PngPixels png, (byte, byte, byte) fill)
    {
        int x0 = D(274), x1 = D(1774), y = D(980);
        var filled = Enumerable.Range(x0, x1 - x0).Count(x => PngPixels.Distance(png.Pixel(x, y), fill) < 40);
        return filled / (double)(x1 - x0);
    }

    private static int Count(PngPixels png, int x0, int y0, int x1, int y1, (byte, byte, byte) colour, int within) =>
        png.Region(x0, y0, x1, y1).Count(p => PngPixels.Distance(p, colour) < within);

    // The centred pop-up (design 474, 266 to 1574, 886): its panel, title bar and the buttons of its page.
    private static void AssertPopup(PngPixels png, bool sure, bool cancel)
    {
        var panel = Count(png, D(494), D(400), D(1554), D(720), (0xF4, 0xEF, 0xE4), 30) / (double)((D(1554) - D(494)) * (D(720) - D(400)));
        Assert.True(panel > 0.7, $"the pop-up's panel covers {panel:P0} of its area");
        Assert.True(PngPixels.Distance(png.Pixel(D(1024), D(300)), (0x2F, 0x3B, 0x52)) < 30, "the title bar is not drawn");
        Assert.Equal((sure, cancel), (IsButton(png, 474 + 170 + 160), IsButton(png, 474 + 610 + 160)));
    }

    private static bool IsButton(PngPixels png, float designX) =>
        PngPixels.Distance(png.Pixel(D(designX), D(756)), (0x3C, 0x7D, 0xD9)) < 40;
}
