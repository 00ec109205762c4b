using Raylib_cs;
using Vorn.Engine;

namespace Vorn.Desktop.Tests;

/// <summary>A hidden window of its own X server at a size, with a fresh engine whose UI fits that size.</summary>
internal static class TestWindow
{
    public static void Run(int width, int height, Action<EngineHost> body)
    {
        using var x = new Xvfb();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // The window library reads the process environment, which Environment.SetEnvironmentVariable leaves alone.
        setenv("DISPLAY", x.Display, 1);
        var data = Path.Combine(Path.GetTempPath(), "vorn-window-" + Guid.NewGuid().ToString("N"));
        var host = new EngineHost(new EngineOptions { TimeSource = new ManualTimeSource(), PersistentDataPath = data });
        EngineHost.Current = host;
        try
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, "test window");
            try
            {
                host.ScreenWidth = width;
                host.ScreenHeight = height;
                host.UIRoot.SetContentScaleFactor(2048, 1152);
                host.UIRoot.SetScreenSize(width, height);
                body(host);
            }
            finally
            {
                // A failing body must not leave the window open for the next test.
                Raylib.CloseWindow();
            }
        }
        finally
        {
            EngineHost.Reset();
            if (display != null)
            {
                setenv("DISPLAY", display, 1);
            }
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);
}
