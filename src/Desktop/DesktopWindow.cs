using System.Numerics;
using Raylib_cs;
using Vorn.Desktop.Audio;
using Vorn.Desktop.Scene;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop;

/// <summary>
/// The native window: runs the engine's frames at 30 a second; draws the scenes' cameras, then the UI and the immediate-mode GUI, straight
/// at the window's own size (the start-up banner, while nothing else shows, is scaled from the design size);
/// mouse and keys go to the UI.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    public const int DesignWidth = 2048;
    public const int DesignHeight = 1152;
    private const string FontPath = UIFontRegistry.DejaVuSans;

    private readonly EngineHost _host;
    private readonly DesktopOptions _options;
    private Font _font;
    private bool _ownFont;
    private UIRenderer? _ui;
    private SceneRenderer? _scene;
    private GUIRenderer? _gui;
    private readonly UIInputBridge _input = new();
    private IAudioDevice? _audio;
    private int _frameRate = Stavix.AppConst.GameFrameRate;
    private UpdateScreenWatch? _watch;
    private bool _stop;
    private WorldMapBenchRun? _bench;
    private readonly NativeHeap _heap = new();
    private readonly System.Diagnostics.Stopwatch _frameWatch = new();

    public DesktopWindow(EngineHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
    }

    public string Title { get; init; } = "Vorn";

    /// <summary>The lines of the start-up frame (build name, version, build type).</summary>
    public IReadOnlyList<string> BannerLines { get; init; } = Array.Empty<string>();

    /// <summary>Font atlases rasterised ahead of the window, for its font cache to take.</summary>
    public FontAtlasPrep? PreparedFonts { get; init; }

    /// <summary>An audio device opened ahead of the window; without one the window opens its own.</summary>
    public IAudioDevice? OpenedAudio { get; init; }

    /// <summary>Opens the native window alone (a start opens it while its engine is still being made).</summary>
    public static void OpenNative(int width, int height, string title)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(Stavix.AppConst.GameFrameRate);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public void Open()
    {
        if (!Raylib.IsWindowReady())
        {
            OpenNative(_options.Width, _options.Height, Title);
        }
        _host.Clipboard = new RaylibClipboard();
        _audio = OpenedAudio ?? RaylibAudioDevice.Open(_host.Log);
        _host.Audio = _audio;
        // Past start-up raylib reports every texture it makes; the on-screen console would show those lines as
        // new textures, which raylib would report again.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _host.UIRoot.SetContentScaleFactor(DesignWidth, DesignHeight);
        _host.UIRoot.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _ui = new UIRenderer(_host.UI);
        _ui.Fonts.Prepared = PreparedFonts;
        _scene = new SceneRenderer(_host, _ui.Fonts, _ui.Textures, _ui);
        _gui = new GUIRenderer(_ui.Text);
        _input.Script = _options.Input;
        if (_options.WorldBench != null)
        {
            _bench = new WorldMapBenchRun(_host, _options.WorldBench, () => _scene.ModelDrawCalls);
        }
        _host.AddFrameStep(FramePhase.Input, () => _input.Poll(_host.UIRoot, _host.Pointer, _host.Clock.frameCount));
        _host.AddFrameStep(FramePhase.Input, PollKeys);
        if (_options.At != null)
        {
            _watch = new UpdateScreenWatch(_options.At);
        }
    }

    // The keys the game asks about while held (Escape for the quit box, A and keypad Enter for the scripts' pages).
    private void PollKeys()
    {
        var keys = _host.Keys;
        keys.SetKey(KeyCode.Escape, Raylib.IsKeyDown(KeyboardKey.Escape));
        keys.SetKey(KeyCode.Return, Raylib.IsKeyDown(KeyboardKey.Enter));
        keys.SetKey(KeyCode.KeypadEnter, Raylib.IsKeyDown(KeyboardKey.KpEnter));
        keys.SetKey(KeyCode.A, Raylib.IsKeyDown(KeyboardKey.A));
    }

    /// <summary>Runs until the window closes or a quit is requested; returns the exit status.</summary>
    public int Run()
    {
        while (!Raylib.WindowShouldClose() && !_host.QuitRequested && Step())
        {
        }
        _host.NotifyQuit();
        return 0;
    }

    /// <summary>One whole frame: the engine's tick, the drawing, the end of the frame. False once the screenshot is taken.</summary>
    public bool Step()
    {
        var frame = _frameWatch.Elapsed;
        _frameWatch.Restart();
        _bench?.Mark(FramePart.Start);
        _host.Tick();
        FollowFrameRate();
        _bench?.Mark(FramePart.Tick);
        Draw(out var shot);
        _host.EndFrame();
        _heap.MaybeTrim();
        _bench?.Mark(FramePart.Present);
        _bench?.AfterFrame(frame);
        return !shot && !_stop;
    }

    /// <summary>The frame from which the screenshot's frames count; none while that moment has not come.</summary>
    public Func<int?> ScreenshotStart { get; set; } = () => 0;

    private bool ScreenshotDue() => ScreenshotStart() is { } start && _host.Clock.frameCount >= start + _options.Frames;

    // The client chooses its frame rate through the engine clock.
    private void FollowFrameRate()
    {
        var target = _host.Clock.targetFrameRate;
        if (_bench is { Uncapped: true })
        {
            return;
        }
        if (target > 0 && target != _frameRate)
        {
            _frameRate = target;
            Raylib.SetTargetFPS(target);
        }
    }

    private void Draw(out bool screenshotTaken)
    {
        screenshotTaken = false;
        var root = _host.UIRoot;
        _host.ScreenWidth = Raylib.GetScreenWidth();
        _host.ScreenHeight = Raylib.GetScreenHeight();
        var drawScene = !_options.NoScene;
        _ui!.Prepare(root);
        _host.RunGUI();
        _gui!.Prepare(_host.Gui.Commands);
        if (drawScene)
        {
            _scene!.Prepare();
        }
        _bench?.Mark(FramePart.Prepare);

        Raylib.BeginDrawing();
        // A screen camera that clears everything first leaves nothing of the window's own clear.
        if (!(drawScene && _scene!.ScreenClearedByCamera))
        {
            Raylib.ClearBackground(new Color(22, 28, 40, 255));
        }
        if (drawScene)
        {
            _scene!.DrawScreen();
        }
        _bench?.Mark(FramePart.Scene);
        if (!_ui.HasContent(root) && !(drawScene && _scene!.HasScreenCamera))
        {
            DrawBanner();
        }
        _ui.Draw(root);
        _gui.Draw(_host.Gui.Commands);
        _bench?.Mark(FramePart.UI);
        AnswerCaptures();
        // With --at the frame is the first one drawn once the update screen has carried out that step.
        var due = ScreenshotDue() && (_watch == null || _watch.Reached);
        if (_watch != null && due)
        {
            _host.Log.Write(LogType.Log, _watch.Describe(_host.Clock.frameCount));
            _stop = true;
        }
        _watch?.FrameDrawn();
        if (_options.ScreenshotPath != null && due)
        {
            WriteScreenshot(_options.ScreenshotPath);
            screenshotTaken = true;
        }
        if (_options.Input?.ShotAt(_host.Clock.frameCount) is { } shot)
        {
            WriteScreenshot(shot);
        }
        Raylib.EndDrawing();
    }

    // The frame as drawn so far, to a PNG file.
    private void WriteScreenshot(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var path = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!Raylib.ExportImage(image, path))
        {
            _host.Log.Write(LogType.Error, $"screenshot could not be written to {path}");
        }
        Raylib.UnloadImage(image);
    }

    // The frame as drawn so far, for the engine's screen captures of this frame.
    private unsafe void AnswerCaptures()
    {
        var captures = _host.TakeScreenCaptures();
        if (captures.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Picture? screen = null;
        if (image.Width > 0 && image.Height > 0)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            fixed (byte* target = pixels)
            {
                Buffer.MemoryCopy(image.Data, target, pixels.Length, pixels.Length);
            }
            screen = new Picture(image.Width, image.Height, pixels);
            Raylib.UnloadImage(image);
        }
        foreach (var request in captures)
        {
            _host.AnswerScreenCapture(request, screen);
        }
    }

    // Drawn in design coordinates, scaled into the window by the 2D camera (no off-screen copy).
    private void DrawBanner()
    {
        LoadBannerFont();
        var scaler = new DesignScaler(DesignWidth, DesignHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginMode2D(new Camera2D(scaler.Offset, Vector2.Zero, 0f, scaler.Scale));
        var y = DesignHeight / 2f - BannerLines.Count * 45f;
        var size = 96f;
        foreach (var line in BannerLines)
        {
            var measure = Raylib.MeasureTextEx(_font, line, size, 2f);
            Raylib.DrawTextEx(_font, line, new Vector2((DesignWidth - measure.X) / 2f, y), size, 2f, new Color(236, 224, 190, 255));
            y += size + 24f;
            size = 56f;
        }
        Raylib.DrawRectangleLinesEx(new Rectangle(24, 24, DesignWidth - 48, DesignHeight - 48), 6f, new Color(120, 96, 60, 255));
        Raylib.EndMode2D();
    }

    // Only the banner draws in this font, and a start that shows a screen at once never draws the banner.
    private void LoadBannerFont()
    {
        if (_font.Texture.Id != 0)
        {
            return;
        }
        if (File.Exists(FontPath))
        {
            _font = Raylib.LoadFontEx(FontPath, 64, null, 0);
            _ownFont = _font.Texture.Id != 0;
        }
        if (!_ownFont)
        {
            _host.Log.Write(LogType.Warning, $"font {FontPath} is missing; using raylib's built-in font");
            _font = Raylib.GetFontDefault();
        }
    }

    public void Dispose()
    {
        _watch?.Dispose();
        _scene?.Dispose();
        _ui?.Dispose();
        if (_ownFont)
        {
            Raylib.UnloadFont(_font);
        }
        (_audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }
}
