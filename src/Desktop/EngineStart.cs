using Vorn.Client;
using Vorn.Desktop.Audio;
using Vorn.Lua;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Engine.Web;

namespace Vorn.Desktop;

/// <summary>
/// The part of a start that needs no window: the engine, the build settings in force, the audio device, the
/// built-in package and the update screen's description read, the default fonts' atlases rasterised and the
/// script runtime's code loaded, made on workers while the main thread opens the window (most of a start on
/// software GL). The main thread takes the engine once its window is open, before the first frame: no
/// component, script or frame of the engine runs before then, so they keep their order.
/// </summary>
internal sealed class EngineStart
{
    private Task<EngineHost> _work = null!;
    private FontAtlasPrep? _fonts;
    private Task<IAudioDevice>? _audio;

    public static EngineStart Begin(DesktopOptions options, string? dataPath)
    {
        var start = new EngineStart();
        Task.Run(WarmScripts);
        Task.Run(WarmWeb);
        start._work = Task.Factory.StartNew(() => start.Make(options, dataPath), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return start;
    }

    /// <summary>The engine, once made (the main thread waits here, before its first frame); a failure there is thrown here.</summary>
    public EngineHost Take()
    {
        var host = _work.GetAwaiter().GetResult();
        _audio?.GetAwaiter().GetResult();
        return host;
    }

    /// <summary>The default fonts' atlases being rasterised, for the window's font cache; null before <see cref="Take"/>.</summary>
    public FontAtlasPrep? Fonts => _work.IsCompletedSuccessfully ? _fonts : null;

    /// <summary>The audio device, opened beside the window (raylib's audio is apart from its window); null before <see cref="Take"/>.</summary>
    public IAudioDevice? Audio => _audio is { IsCompletedSuccessfully: true } audio ? audio.Result : null;

    // A script runtime opened and closed on a worker, so that the engine's own, on the main thread, finds the Lua
    // library, its C modules and the binding's code loaded. Its lines go to a log of its own; the real one reports.
    private static void WarmScripts()
    {
        try
        {
            using var lua = new LuaState(new LuaStateOptions { Log = new EngineLog() });
            foreach (var list in ScriptBindings.All())
            {
                lua.Register(list);
            }
        }
        catch (Exception)
        {
            // Only a head start: whatever fails here fails again, reported, where the engine opens its runtime.
        }
    }

    // The first frame's components post the first web request: the HTTP client's assembly and code are loaded
    // meanwhile (nothing is sent).
    private static void WarmWeb()
    {
        _ = SharedHttp.Client;
        using var form = new FormUrlEncodedContent([new KeyValuePair<string, string>("kind", "")]);
        _ = WebAddress.TryParse("http://127.0.0.1/", out _);
    }

    // The update screen built once from its package and thrown away, with its texts laid out, before the engine
    // is handed over: the first frame then finds the UI toolkit's code for it loaded and builds it in a few
    // milliseconds instead of tens. Nothing of it stays: the package is removed again and its objects disposed.
    internal static void BuildOnce(EngineHost host, IUIPackageSource screen)
    {
        var packages = host.UI.Packages;
        if (packages.GetPackage(HotUI.PackagePath) != null || packages.AddPackage(HotUI.PackagePath, screen) == null)
        {
            return;
        }
        try
        {
            if (packages.CreateObject(HotUI.PackageName, HotUI.ComponentName) is UIComponent content)
            {
                LayOut(content);
                content.Dispose();
            }
        }
        catch (Exception)
        {
            // Only a head start: whatever fails here fails again, reported, where the screen is built.
        }
        finally
        {
            packages.RemovePackage(HotUI.PackagePath);
        }
    }

    private static void LayOut(UIComponent component)
    {
        foreach (var child in component.Children)
        {
            if (child is UITextField text)
            {
                _ = text.Layout;
            }
            else if (child is UIComponent inner)
            {
                LayOut(inner);
            }
        }
    }

    private EngineHost Make(DesktopOptions options, string? dataPath)
    {
        var host = new EngineHost(new EngineOptions { PersistentDataPath = dataPath });
        EngineHost.Current = host;
        host.Log.Output = Console.Error;
        // raylib's lines, those of the window opening meanwhile too, go to the engine log from here on.
        RaylibLogBridge.Install(host.Log);
        _audio = Task.Run(() => RaylibAudioDevice.Open(host.Log));
        // The update screen, the first thing drawn, writes in the default faces.
        _fonts = FontAtlasPrep.Begin(new[] { host.UI.Fonts.Resolve(null, false), host.UI.Fonts.Resolve(null, true) }.OfType<UIFontFace>().Distinct().ToList());

        var settingsPath = options.SettingsPath ?? Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);
        var settings = BuildSettings.Load(settingsPath, out var settingsError);
        if (settingsError != null)
        {
            host.Log.Write(LogType.Error, settingsError + "; the shipped settings apply");
        }
        if (options.ConfigUrl != null)
        {
            settings.ConfigUrl = options.ConfigUrl;
        }
        if (options.BuildType != null)
        {
            settings.BuildType = options.BuildType;
        }
        settings.Apply();
        host.UrlOpener = new BrowserOpener(host.Log).Open;
        if (options.Offline)
        {
            host.internetReachability = NetworkReachability.NotReachable;
        }
        if (options.FreeBytes is { } free)
        {
            host.Storage = new FixedFreeBytes(free);
        }
        // The update screen is built from it.
        host.Resources.Preload();
        if (host.Resources.UIPackage(HotUI.PackagePath) is { } screen)
        {
            BuildOnce(host, screen);
            host.UI.Packages.ReadAhead(screen);
        }
        return host;
    }
}
