using System.Globalization;
using Vorn.Engine.Web;

namespace Vorn.Desktop;

/// <summary>The command line of the desktop client.</summary>
public sealed class DesktopOptions
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? DataPath { get; private set; }
    public string? SettingsPath { get; private set; }

    /// <summary>The remote configuration's address, replacing the one the build settings give.</summary>
    public string? ConfigUrl { get; private set; }

    /// <summary>The build type, replacing the one the build settings give.</summary>
    public string? BuildType { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int Frames { get; private set; } = 1;

    /// <summary>Timed pointer steps that replace the mouse (see <see cref="InputScript"/>).</summary>
    public InputScript? Input { get; private set; }

    /// <summary>Package items ("package/item") to show in windows at start, for a look at UI content.</summary>
    public List<string> ShowUI { get; } = new();

    /// <summary>The client's own pages to show at start, in order (see <see cref="PageNames"/>).</summary>
    public List<string> ShowPages { get; } = new();

    /// <summary>A scene of the shipped scene packages to show from its main camera instead of starting the game.</summary>
    public string? ShowScene { get; private set; }

    /// <summary>Leaves the 3D scenes undrawn (the UI alone), for comparing frames.</summary>
    public bool NoScene { get; private set; }

    /// <summary>The text of a battle record replayed as a report once the city has loaded after the login.</summary>
    public string? BattleRecord { get; private set; }

    /// <summary>With a screenshot: its frames count from the start of this round of the replay (0: from the start).</summary>
    public int ScreenshotRound { get; private set; }

    /// <summary>With a screenshot: its frames count from the frame the opening story's line after this many taps begins typing beside its speaker.</summary>
    public int? StoryLine { get; private set; }

    /// <summary>Runs the network diagnostics once after the game-server login.</summary>
    public bool Diagnose { get; private set; }

    /// <summary>The update screen's step whose first drawn frame is photographed (or, without a screenshot, logged) before the program quits.</summary>
    public string? At { get; private set; }

    /// <summary>The device reports no network.</summary>
    public bool Offline { get; private set; }

    /// <summary>The free bytes the storage query answers, in place of the file system's.</summary>
    public ulong? FreeBytes { get; private set; }
    /// <summary>A picture file the avatar picker answers with, pressed once in game (instead of a file dialog).</summary>
    public string? PickFile { get; private set; }

    /// <summary>Opens the on-screen log console from the start (in builds with the screen log).</summary>
    public bool Console { get; private set; }

    /// <summary>Runs the world map benchmark's measurements once the plates are in and writes them here.</summary>
    public string? WorldBench { get; private set; }

    public static readonly string[] PageNames = ["loading", "notice", "messagebox", "longtext", "hud", "officer"];

    /// <summary>Parses the arguments; on a mistake returns null and a message for the user.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            string Next()
            {
                if (i + 1 >= args.Length)
                {
                    throw new ArgumentException($"{name} needs a value");
                }
                return args[++i];
            }
            int NextInt(int min)
            {
                var text = Next();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
                {
                    throw new ArgumentException($"{name} needs a whole number of at least {min}, not '{text}'");
                }
                return v;
            }
            try
            {
                switch (name)
                {
                    case "--width": o.Width = NextInt(64); break;
                    case "--height": o.Height = NextInt(64); break;
                    case "--data": o.DataPath = Next(); break;
                    case "--settings": o.SettingsPath = Next(); break;
                    case "--config-url":
                        var url = Next();
                        if (!WebAddress.TryParse(url, out _))
                        {
                            throw new ArgumentException($"--config-url needs an http or https address, not '{url}'");
                        }
                        o.ConfigUrl = url;
                        break;
                    case "--build-type":
                        var type = Next();
                        if (!Enum.GetNames<VersionInfo.BUILD_TYPE>().Contains(type))
                        {
                            throw new ArgumentException($"--build-type needs one of {string.Join(", ", Enum.GetNames<VersionInfo.BUILD_TYPE>())}, not '{type}'");
                        }
                        o.BuildType = type;
                        break;
                    case "--screenshot": o.ScreenshotPath = Next(); break;
                    case "--frames": o.Frames = NextInt(1); break;
                    case "--no-scene": o.NoScene = true; break;
                    case "--diagnose": o.Diagnose = true; break;
                    case "--battle-record":
                        var record = Next();
                        try
                        {
                            o.BattleRecord = File.ReadAllText(record);
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            throw new ArgumentException($"--battle-record {record}: {e.Message}");
                        }
                        break;
                    case "--screenshot-round": o.ScreenshotRound = NextInt(1); break;
                    case "--story-line": o.StoryLine = NextInt(0); break;
                    case "--console": o.Console = true; break;
                    case "--offline": o.Offline = true; break;
                    case "--at":
                        var step = Next();
                        if (!UpdateScreenWatch.Steps.ContainsKey(step))
                        {
                            throw new ArgumentException($"--at needs one of {string.Join(", ", UpdateScreenWatch.Steps.Keys)}, not '{step}'");
                        }
                        o.At = step;
                        break;
                    case "--free-bytes":
                        var bytes = Next();
                        if (!ulong.TryParse(bytes, NumberStyles.None, CultureInfo.InvariantCulture, out var free))
                        {
                            throw new ArgumentException($"--free-bytes needs a byte count, not '{bytes}'");
                        }
                        o.FreeBytes = free;
                        break;
                    case "--world-bench": o.WorldBench = Next(); break;
                    case "--pick-file": o.PickFile = Next(); break;
                    case "--show-scene":
                        var scene = Next();
                        if (scene.Length == 0 || scene.Contains('/') || scene.Contains('.'))
                        {
                            throw new ArgumentException($"--show-scene needs a scene name, not '{scene}'");
                        }
                        o.ShowScene = scene;
                        break;
                    case "--input":
                        var file = Next();
                        try
                        {
                            o.Input = InputScript.Load(file);
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
                        {
                            throw new ArgumentException($"--input {file}: {e.Message}");
                        }
                        break;
                    case "--show-ui":
                        var item = Next();
                        if (item.Split('/') is not [{ Length: > 0 }, { Length: > 0 }])
                        {
                            throw new ArgumentException($"--show-ui needs PACKAGE/ITEM, not '{item}'");
                        }
                        o.ShowUI.Add(item);
                        break;
                    case "--show-page":
                        var page = Next();
                        if (!PageNames.Contains(page))
                        {
                            throw new ArgumentException($"--show-page needs one of {string.Join(", ", PageNames)}, not '{page}'");
                        }
                        o.ShowPages.Add(page);
                        break;
                    default: throw new ArgumentException($"unknown option '{name}'");
                }
            }
            catch (ArgumentException e)
            {
                error = e.Message;
                return null;
            }
        }
        return o;
    }

    public const string Usage =
        "usage: Vorn.Desktop [--width W] [--height H] [--data DIR] [--settings FILE] [--config-url URL] [--build-type NAME] [--screenshot FILE.png --frames N] [--at screen|decompression|unpack|download|confirm|storage|error|enter] [--offline] [--free-bytes N] [--no-scene] [--diagnose] [--battle-record FILE [--screenshot-round N]] [--console] [--pick-file FILE] [--world-bench FILE] [--show-scene NAME] [--input FILE] [--show-ui PACKAGE/ITEM ...] [--show-page loading|notice|messagebox|longtext|hud|officer ...]";
}
