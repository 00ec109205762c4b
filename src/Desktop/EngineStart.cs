using System.Runtime;
using Vorn.Client;
using Vorn.Desktop.Audio;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Engine.Web;
using Vorn.Lua;

namespace Vorn.Desktop;

/// <summary>
/// The part of a start that needs no window, made on a thread of its own while the main thread opens the window
/// (most of a start on software GL): the engine, then side by side the build settings in force, the audio
/// device, the built-in package and the update screen's description read, and the default fonts' atlases
/// rasterised; the script runtime's code is loaded meanwhile. Each side job has parts of the engine no other
/// one touches. The main thread takes the engine once its window is open, before the first frame: no
/// component, script or frame of the engine runs before then, so they keep their order.
/// </summary>
internal sealed class EngineStart
{
    private readonly TaskCompletionSource<EngineHost> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private FontAtlasPrep? _fonts;
    private IAudioDevice? _audio;

    /// <summary>Starts the work on a thread of its own (the main thread only starts it; the workers it needs start there).</summary>
    public static EngineStart Begin(DesktopOptions options, string? dataPath, string profile)
    {
        var start = new EngineStart();
        new Thread(() => start.Run(options, dataPath, profile)) { IsBackground = true, Name = "engine start" }.Start();
        return start;
    }

    /// <summary>The engine, once made (the main thread waits here, before its first frame); a failure there is thrown here.</summary>
    public EngineHost Take() => _done.Task.GetAwaiter().GetResult();

    /// <summary>The default fonts' atlases being rasterised, for the window's font cache; null before <see cref="Take"/>.</summary>
    public FontAtlasPrep? Fonts => _done.Task.IsCompletedSuccessfully ? _fonts : null;

    /// <summary>The audio device, opened beside the window (raylib's audio is apart from its window); null before <see cref="Take"/>.</summary>
    public IAudioDevice? Audio => _done.Task.IsCompletedSuccessfully ? _audio : null;

    private void Run(DesktopOptions options, string? dataPath, string profile)
    {
        // What the runtime still compiles at start (generic code of the framework, which ahead-of-time code
        // cannot hold) is noted in a profile beside the program; the next start compiles it on other cores.
        // Where that folder cannot be written the start just compiles as it goes.
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(profile);
        try
        {
            _done.SetResult(Make(options, dataPath));
        }
        catch (Exception e)
        {
            _done.SetException(e);
        }
    }

    private EngineHost Make(DesktopOptions options, string? dataPath)
    {
        Task.Run(WarmScripts);
        var settingsPath = options.SettingsPath ?? Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);
        var read = Task.Run(() => (Settings: BuildSettings.Load(settingsPath, out var error), Error: error));

        var host = new EngineHost(new EngineOptions { PersistentDataPath = dataPath });
        EngineHost.Current = host;
        host.Log.Output = Console.Error;
        // raylib's lines, those of the window opening meanwhile too, go to the engine log from here on.
        RaylibLogBridge.Install(host.Log);
        // The client's component types, before a package is read (packages name them); the first scene
        // registers them again, which adds nothing.
        ClientComponentTypes.Register(host);
        var audio = Task.Run(() => RaylibAudioDevice.Open(host.Log));
        // The update screen, the first thing drawn, writes in the default faces and is built from the built-in package.
        var fonts = Task.Run(() =>
        {
            var prep = new FontAtlasPrep();
            var regular = host.UI.Fonts.Resolve(null, false);
            if (regular != null)
            {
                prep.Add(regular);
            }
            if (host.UI.Fonts.Resolve(null, true) is { } bold && bold != regular)
            {
                prep.Add(bold);
            }
            return prep;
        });
        // The first frame's components start its first web request; its code is loaded meanwhile.
        var web = Task.Run(WarmWeb);
        var screen = Task.Run(() =>
        {
            host.Resources.Preload();
            if (host.Resources.UIPackage(HotUI.PackagePath) is { } source)
            {
                host.UI.Packages.ReadAhead(source);
            }
        });

        var (settings, settingsError) = read.GetAwaiter().GetResult();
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
        _audio = audio.GetAwaiter().GetResult();
        _fonts = fonts.GetAwaiter().GetResult();
        screen.GetAwaiter().GetResult();
        web.GetAwaiter().GetResult();
        return host;
    }

    // The process's one HTTP client made, and a form and an address of the kind the first request sends read.
    private static void WarmWeb()
    {
        _ = SharedHttp.Client;
        using var form = new FormUrlEncodedContent([new KeyValuePair<string, string>("kind", "")]);
        _ = WebAddress.TryParse("http://127.0.0.1/", out _);
    }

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
}
