using System.Runtime;
using Vorn.Client;
using Vorn.Engine;

namespace Vorn.Desktop;

public static class Program
{
    private const string StartupProfile = "startup.jitprofile";

    public static int Main(string[] args)
    {
        // What the runtime still compiles at start (generic code of the framework, which ahead-of-time code
        // cannot hold) is noted in a profile beside the program; the next start compiles it on other cores while
        // the window opens. Where that folder cannot be written the start just compiles as it goes.
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile(StartupProfile);
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Vorn.Desktop: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"Vorn.Desktop: {reason}");
            return 2;
        }

        // A look at content runs on the packages of this build, never on what an earlier run left in the data
        // folder: without --data it gets a data folder of its own, removed when the window closes.
        var preview = options.ShowUI.Count > 0 || options.ShowPages.Count > 0 || options.ShowScene != null;
        var previewData = preview && options.DataPath == null ? Path.Combine(Path.GetTempPath(), "vorn-preview-" + Guid.NewGuid().ToString("N")) : null;
        try
        {
            return Run(options, previewData ?? options.DataPath);
        }
        finally
        {
            RemovePreviewData(previewData);
        }
    }

    private static void RemovePreviewData(string? folder)
    {
        try
        {
            if (folder != null && Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless; the next look gets a new one.
        }
    }

    private static int Run(DesktopOptions options, string? dataPath)
    {
        // The engine is made on workers while the window opens; raylib's lines of the opening wait for its log.
        RaylibLogBridge.Hold();
        var start = EngineStart.Begin(options, dataPath);
        var title = "Vorn " + VersionInfo.Version;
        DesktopWindow.OpenNative(options.Width, options.Height, title);
        var host = start.Take();

        using var window = new DesktopWindow(host, options)
        {
            Title = title,
            PreparedFonts = start.Fonts,
            OpenedAudio = start.Audio,
            BannerLines = new[] { "Vorn", "version " + VersionInfo.Version, "build " + VersionInfo.BType },
        };
        window.Open();
        // A look at UI content shows only the items asked for, without the start-up over them.
        FirstScene.Build(host, withStartUp: options.ShowUI.Count == 0 && options.ShowPages.Count == 0 && options.ShowScene == null);
        if (options.Console && ScreenLogConsole.Instance is { } console)
        {
            console.Visible = true;
        }
        if (options.Diagnose)
        {
            DiagnoseAfterLogin.Install(host);
        }
        if (options.PickFile != null)
        {
            PickAfterLogin.Install(host, options.PickFile);
        }
        if (options.BattleRecord != null)
        {
            var replay = BattleRecordAfterLogin.Install(host, options.BattleRecord, options.ScreenshotRound);
            window.ScreenshotStart = () => replay.RoundFrame;
        }
        if (options.StoryLine is { } storyLine)
        {
            var story = StoryLineWatch.Install(host, storyLine);
            window.ScreenshotStart = () => story.LineFrame;
        }
        Vorn.Desktop.Scene.ScenePreview.Show(host, options.ShowScene);
        Vorn.Desktop.UI.UIPreview.Show(host, options.ShowUI);
        Vorn.Desktop.UI.PagePreview.Show(host, options.ShowPages);
        return window.Run();
    }
}
