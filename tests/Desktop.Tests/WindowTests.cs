using System.Diagnostics;

namespace Vorn.Desktop.Tests;

public class WindowTests
{
    private static string ClientDll => Path.Combine(AppContext.BaseDirectory, "Vorn.Desktop.dll");

    private static (int ExitCode, string Output) RunClient(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ClientDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("the client did not exit");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_screenshot_shows_the_first_frame_at_the_window_size()
    {
        using var x = new Xvfb();
        var dir = Path.Combine(Path.GetTempPath(), "vorn-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var (code, output) = RunClient(x.Display, "--screenshot", shot, "--frames", "3", "--width", "800", "--height", "500", "--data", dir);
            Assert.True(code == 0, output);
            var png = PngPixels.Read(shot);
            Assert.Equal((800, 500), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 10, "the frame is one uniform colour");
            Assert.Contains("raylib:", output); // raylib's own lines reach the engine log
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void Without_a_display_it_stops_with_a_clear_error_and_status_2()
    {
        var (code, output) = RunClient(null, "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("no display", output);
    }

    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--bogus")]
    [InlineData("--show-ui", "common")]
    [InlineData("--show-page", "shop")]
    public void Bad_options_are_refused(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
