using Vorn.Engine.UI;

namespace Vorn.Engine.Platform;

/// <summary>
/// The picture picker of a desktop: the file dialog of zenity when it is on the PATH, else of kdialog, else a
/// path field in the UI. The dialog runs as a program of its own off the main thread. The chosen file (at most
/// <see cref="MaxFileBytes"/>) is decoded, scaled down to the size asked for on its longer side and written as
/// PNG under the given name in the temporary cache folder; a cancel or a file that is no picture is logged and
/// reported as a failure.
/// </summary>
public sealed class LocalImagePicker : IImagePicker
{
    public const long MaxFileBytes = 20L * 1024 * 1024;

    /// <summary>The largest picture decoded at all, before it is scaled down.</summary>
    public const int MaxDecodeSide = 16384;

    private readonly EngineHost _host;
    private bool _busy;

    public LocalImagePicker(EngineHost host)
    {
        _host = host;
    }

    public IProcessRunner Runner { get; set; } = new SystemProcessRunner();

    /// <summary>A file to answer with instead of asking (the desktop's --pick-file); taken by the next pick.</summary>
    public string? Answer { get; set; }

    /// <summary>The path field shown when no file dialog program exists.</summary>
    public UIComponent? Dialog { get; private set; }

    public event Action<string>? Completed;

    public event Action<string>? Failed;

    public void Show(string title, string outputFileName, int maxSize)
    {
        if (_busy)
        {
            _host.Log.Write(LogType.Warning, "image picker: a pick is already open");
            return;
        }
        _busy = true;
        if (Answer is { } answer)
        {
            Answer = null;
            Picked(answer, outputFileName, maxSize);
            return;
        }
        if (Runner.Find("zenity") is { } zenity)
        {
            Ask(zenity, ["--file-selection", "--title=" + title, "--file-filter=Pictures | *.png *.jpg *.jpeg *.bmp *.gif *.tga"], outputFileName, maxSize);
        }
        else if (Runner.Find("kdialog") is { } kdialog)
        {
            Ask(kdialog, ["--title", title, "--getopenfilename", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "*.png *.jpg *.jpeg *.bmp *.gif *.tga"], outputFileName, maxSize);
        }
        else
        {
            ShowPathField(title, outputFileName, maxSize);
        }
    }

    private void Ask(string program, string[] arguments, string outputFileName, int maxSize)
    {
        var host = _host;
        _ = Task.Run(async () =>
        {
            ProcessResult result;
            try
            {
                result = await Runner.Run(program, arguments).ConfigureAwait(false);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                host.Post(() => Fail("the file dialog could not run: " + e.Message));
                return;
            }
            var path = result.Output.Trim('\r', '\n');
            host.Post(() =>
            {
                if (result.ExitCode != 0 || path.Length == 0)
                {
                    Fail("cancelled");
                }
                else
                {
                    Picked(path, outputFileName, maxSize);
                }
            });
        });
    }

    private void ShowPathField(string title, string outputFileName, int maxSize)
    {
        var dialog = PlatformDialog.Panel("image_picker", 1200, 420);
        dialog.AddChild(PlatformDialog.Label("title", title, 48, 40, 30, 1120));
        var field = new UITextInput { Name = "input_path", FontSize = 36, SingleLine = true, Color = new UIColor(42, 42, 42) };
        field.SetXY(40, 130);
        field.SetSize(1120, 80);
        dialog.AddChild(field);
        dialog.AddChild(PlatformDialog.Button("button_open", "Open", 120, 280, () =>
        {
            var path = field.Text.Trim();
            if (path.Length == 0)
            {
                return;
            }
            Dialog = PlatformDialog.Close(Dialog);
            Picked(path, outputFileName, maxSize);
        }));
        dialog.AddChild(PlatformDialog.Button("button_cancel", "Cancel", 740, 280, () =>
        {
            Dialog = PlatformDialog.Close(Dialog);
            Fail("cancelled");
        }));
        PlatformDialog.Show(_host, dialog);
        Dialog = dialog;
    }

    // The chosen file is decoded, scaled and written off the main thread; the answer comes back on it.
    private void Picked(string path, string outputFileName, int maxSize)
    {
        var host = _host;
        var output = Path.Combine(host.Paths.TemporaryCachePath, Path.GetFileName(outputFileName));
        _ = Task.Run(() =>
        {
            var failure = Convert(path, output, maxSize);
            host.Post(() =>
            {
                if (failure != null)
                {
                    Fail(failure);
                    return;
                }
                _busy = false;
                host.Log.Write(LogType.Log, "image picker: picked " + path);
                var done = Completed;
                done?.Invoke(output);
            });
        });
    }

    private static string? Convert(string path, string output, int maxSize)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return "no file " + path;
            }
            if (info.Length > MaxFileBytes)
            {
                return $"{path} is larger than {MaxFileBytes / (1024 * 1024)} MiB";
            }
            var picture = Picture.Decode(File.ReadAllBytes(path), MaxDecodeSide, out var error);
            if (picture == null)
            {
                return $"{path}: {error}";
            }
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            File.WriteAllBytes(output + ".tmp", picture.FitInside(Math.Max(1, maxSize)).EncodePng());
            File.Move(output + ".tmp", output, true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path}: {e.Message}";
        }
    }

    private void Fail(string why)
    {
        _busy = false;
        _host.Log.Write(LogType.Warning, "image picker: " + why);
        var failed = Failed;
        failed?.Invoke(why);
    }
}
