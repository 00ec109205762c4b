/*
 * Runs either a single screenshot or two measurements, one after the other in the same process.
 * Each opens its own client through OpenClient, and the measurements dispose the window and reset
 * the engine host before the next one starts. WorldMap takes wall-clock time per frame through
 * Frames, while Hud takes processor time through CpuPerFrame and compares the client with
 * BareFrame, which draws the texts gathered by VisibleTexts. The display has to exist before any
 * window opens, and the data folder lasts for the whole run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vorn.Desktop;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.SceneBench;

/// <summary>
/// Frame costs of the client's drawing on this machine's GL (software GL under Xvfb here):
/// 1. uncapped, a world map camera over 441 hex cells with 441 different name plates, and the same without plates;
/// 2. at 30 frames a second, the city's HUD alone through the client against a bare window drawing the same texts,
///    as process CPU time per frame (the rasteriser's threads included).
/// </summary>
public static class Program
{
    private const int Width = 1280;
    private const int Height = 720;

    public static int Main(string[] args)
    {
        // Declared first, so it is disposed last, after the windows that draw on it are closed.
        using var display = new PrivateDisplay();
        // The process id keeps runs at the same time out of each other's folders, since the folder
        // is deleted at the end.
        var data = Path.Combine(Path.GetTempPath(), $"vorn-scenebench-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            // Needs a path after it: with "--shot" as the last argument this is null and the
            // measurements run instead.
            var shot = Array.IndexOf(args, "--shot") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
            if (shot != null)
            {
                // A look at the world map frame instead of timing it.
                var (host, window) = OpenClient(data, ["--screenshot", shot, "--frames", "5"]);
                WorldBlock.Build(host, HexTemplate(host), 489, 489);
                while (window.Step())
                {
                }
                window.Dispose();
                return 0;
            }
            WorldMap(data);
            Hud(data);
        }
        finally
        {
            Directory.Delete(data, true);
        }
        return 0;
    }

    private static void WorldMap(string data)
    {
        var (host, window) = OpenClient(data, []);
        try
        {
            // 0 lifts the frame cap; otherwise the times would include waiting for the next frame.
            Raylib.SetTargetFPS(0);
            Console.WriteLine($"GL renderer: {GlInfo.Renderer()}");
            var plates = WorldBlock.Build(host, HexTemplate(host), 489, 489);
            // The result is dropped: these frames keep first-use costs out of the timed 600.
            Frames(window, 60);
            var withPlates = Frames(window, 600);
            Console.WriteLine($"llvmpipe threads: {GlInfo.LlvmpipeThreads()}");
            foreach (var p in plates)
            {
                // Only hidden, so the second series draws the same cells in the same window and
                // the difference is down to the plates.
                p.gameObject.SetActive(false);
            }
            Frames(window, 60);
            var without = Frames(window, 600);
            Console.WriteLine($"world map, 441 hex cells + 441 name plates: {withPlates.Summary()}");
            Console.WriteLine($"world map, 441 hex cells, no plates:       {without.Summary()}");
            // The lower bound of 0.001 ms keeps the ratio finite if the plain median is 0.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"plates cost {withPlates.Percentile(50) / Math.Max(0.001, without.Percentile(50)):F2} x the plain frame (median); goal: median with plates <= 16 ms: {(withPlates.Percentile(50) <= 16 ? "met" : "NOT met")}"));
        }
        finally
        {
            window.Dispose();
            EngineHost.Reset();
        }
    }

    // Both in one window, in alternating rounds, so a change in the machine's load falls on both alike.
    private static void Hud(string data)
    {
        const int rounds = 10;
        const int frames = 30;
        var (host, window) = OpenClient(data, ["--no-scene"]);
        try
        {
            UIPreview.Show(host, ["main/UIMain"]);
            Frames(window, 30);
            // Taken once, after 30 frames, so the bare window draws a fixed list and pays nothing
            // for walking the tree.
            var texts = VisibleTexts(host.UIRoot);
            var font = Raylib.LoadFontEx(UIFontRegistry.DejaVuSans, 64, null, 0);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            // The bare drawing gets its own untimed round, as the client had above.
            for (var i = 0; i < frames; i++)
            {
                BareFrame(font, texts);
            }
            double client = 0, bare = 0;
            for (var r = 0; r < rounds; r++)
            {
                // Each round adds a tenth of its mean, so after ten rounds the sum is the mean
                // over all 300 frames.
                client += CpuPerFrame(frames, () => window.Step()) / rounds;
                bare += CpuPerFrame(frames, () => BareFrame(font, texts)) / rounds;
            }
            // The font's texture belongs to the window's GL context, so it has to go before the
            // window is disposed.
            Raylib.UnloadFont(font);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"city HUD at 30 fps ({texts.Count} texts): client {client:F2} ms CPU per frame, bare window {bare:F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"client / bare = {client / Math.Max(0.001, bare):F2}; goal <= 1.5: {(client <= 1.5 * bare ? "met" : "NOT met")}"));
        }
        finally
        {
            window.Dispose();
            EngineHost.Reset();
        }
    }

    /// <summary>
    /// Makes the new host the current one before the window is built on it. The caller owns the
    /// window and has to dispose it.
    /// </summary>
    private static (EngineHost Host, DesktopWindow Window) OpenClient(string data, string[] extra)
    {
        var options = DesktopOptions.Parse(["--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture), "--data", data, .. extra], out var error)
            ?? throw new InvalidOperationException(error);
        var host = new EngineHost(new EngineOptions { PersistentDataPath = data });
        EngineHost.Current = host;
        var window = new DesktopWindow(host, options) { Title = "SceneBench" };
        window.Open();
        return (host, window);
    }

    // The world map's cell template from the shipped package, as the client instantiates it.
    private static GameObject HexTemplate(EngineHost host)
    {
        // The packages ship inside the archive; unpacked into the benchmark's data folder as the update engine does.
        if (!ShippedPackages.UnpackIntoDataFolder())
        {
            throw new InvalidOperationException("the shipped packages could not be unpacked");
        }
        var bundle = AssetBundle.LoadFromMemory(host, File.ReadAllBytes(Stavix.Util.DataPath + "hex_worldmap.ab"), "hex_worldmap");
        return bundle.LoadAsset<GameObject>("assets/build/hex_worldmap.prefab") ?? throw new InvalidOperationException("the package has no Hex_WorldMap template");
    }

    /// <summary>
    /// Each sample covers one Step; the clock restarts after the sample is stored, so the
    /// bookkeeping stays out of the next one.
    /// </summary>
    private static FrameTimes Frames(DesktopWindow window, int count)
    {
        var times = new FrameTimes();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            window.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
        }
        return times;
    }

    /// <summary>
    /// Processor time is summed over all threads of the process, so it can exceed the elapsed time,
    /// and sleeping between frames adds nothing. 30 frames that use 150 ms give 5 ms a frame. The
    /// count must be above 0.
    /// </summary>
    private static double CpuPerFrame(int count, Action frame)
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var start = self.TotalProcessorTime;
        for (var i = 0; i < count; i++)
        {
            frame();
        }
        // Process keeps the values it has read, so a refresh is needed to see the time used by the
        // loop.
        self.Refresh();
        return (self.TotalProcessorTime - start).TotalMilliseconds / count;
    }

    private static List<(string, Vector2, float, Color)> VisibleTexts(UIObject root)
    {
        var list = new List<(string, Vector2, float, Color)>();
        Collect(root);
        return list;

        void Collect(UIObject o)
        {
            // Returning here skips the children too, so a hidden container hides everything below
            // it.
            if (!o.IsVisibleEffective)
            {
                return;
            }
            if (o is UITextField { Text.Length: > 0 } f)
            {
                var m = f.GlobalMatrix;
                // The length of the matrix's first row is the horizontal scale, even under
                // rotation: M11 = 0 and M12 = 2 give 2, so a size of 20 becomes 40.
                var scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
                list.Add((f.Text, new Vector2(m.M31, m.M32), f.FontSize * scale, new Color(f.Color.R, f.Color.G, f.Color.B, f.Color.A)));
            }
            if (o is UIComponent c)
            {
                // Following the draw order keeps the list in it, so overlapping texts cover each
                // other in the same order in the bare window.
                foreach (var child in c.DrawOrder)
                {
                    Collect(child);
                }
            }
        }
    }

    private static void BareFrame(Font font, List<(string Text, Vector2 Position, float Size, Color Colour)> texts)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(22, 28, 40, 255));
        foreach (var (text, position, size, colour) in texts)
        {
            Raylib.DrawTextEx(font, text, position, size, 0, colour);
        }
        // Raylib swaps the buffers here and waits out any frame cap, which applies to these frames
        // as well.
        Raylib.EndDrawing();
    }
}
