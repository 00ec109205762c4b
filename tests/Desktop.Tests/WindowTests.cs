/*
 * Runs the desktop client through ClientProcess and judges it by its exit code, its output and the
 * screenshot it leaves. Each drawing test owns an Xvfb, passes its display to the run and reads
 * the PNG inside the InDataFolder callback. The test without a display passes null instead, and
 * the option cases call DesktopOptions.Parse directly, so they start no client.
 */
namespace Vorn.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void The_screenshot_shows_the_first_frame_at_the_window_size()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var shot = Path.Combine(dir, "shot.png");
            var (code, output) = ClientProcess.Run(x.Display, "--screenshot", shot, "--frames", "3", "--width", "800", "--height", "500", "--data", dir);
            Assert.True(code == 0, output);
            var png = PngPixels.Read(shot);
            Assert.Equal((800, 500), (png.Width, png.Height));
            // The size check alone would pass on a blank frame, so the picture must also hold more
            // than 10 colours.
            Assert.True(png.DistinctColours() > 10, "the frame is one uniform colour");
            Assert.Contains("raylib:", output); // raylib's own lines reach the engine log
        });
    }

    [Fact]
    public void The_update_screen_asks_the_player_when_the_configuration_cannot_be_fetched()
    {
        using var x = new Xvfb();
        ClientProcess.InDataFolder(dir =>
        {
            var shot = Path.Combine(dir, "shot.png");
            // Port 9 on loopback refuses at once: the configuration fails and the Retry/Quit pop-up comes up.
            var (code, output) = ClientProcess.Run(x.Display, "--config-url", "http://127.0.0.1:9/platform/devConfig.json",
                "--screenshot", shot, "--frames", "20", "--width", "800", "--height", "500", "--data", dir);
            Assert.True(code == 0, output);
            Assert.Contains("Config Url http://127.0.0.1:9/platform/devConfig.json", output);
            var png = PngPixels.Read(shot);
            // Counts pixels within 7 of (244, 239, 228) in each channel. A full 430 by 240 panel
            // is 103,200 pixels; text and buttons over it lower the count, and a whole frame of
            // that colour would give 400,000 and fail.
            var panel = 0;
            for (var i = 0; i < png.Width * png.Height; i++)
            {
                // Steps by the image's own channel count but reads three bytes, so an alpha
                // channel is skipped.
                var p = png.Pixels.AsSpan(i * png.Channels, 3);
                if (Math.Abs(p[0] - 0xF4) < 8 && Math.Abs(p[1] - 0xEF) < 8 && Math.Abs(p[2] - 0xE4) < 8)
                {
                    panel++;
                }
            }
            // The pop-up's light panel is about 430 by 240 pixels at this window size.
            Assert.InRange(panel, 40_000, 110_000);
        });
    }

    [Fact]
    public void Without_a_display_it_stops_with_a_clear_error_and_status_2()
    {
        var (code, output) = ClientProcess.Run(null, "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("no display", output);
    }

    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    [InlineData("--show-ui", "common")]
    [InlineData("--show-page", "shop")]
    [InlineData("--config-url", "ftp://127.0.0.1/config.json")]
    [InlineData("--config-url", "config.json")]
    [InlineData("--input", "/nonexistent/steps.txt")]
    [InlineData("--build-type", "live")]
    [InlineData("--build-type")]
    [InlineData("--at", "login")]
    [InlineData("--free-bytes", "-1")]
    [InlineData("--free-bytes", "1e6")]
    public void Bad_options_are_refused(params string[] args)
    {
        // Refusal has two halves, a null result and a message in error; a null with no message
        // fails too.
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
