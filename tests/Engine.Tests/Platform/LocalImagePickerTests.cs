/*
 * Runs the picture picker against a fake process runner, so no dialog opens, and checks the
 * reported result and the file left in the cache folder. The constructor gives the host its own
 * temporary folders and collects both outcomes as text in one list. A test sets the runner's
 * programs or answer, calls Show, and lets Settle run frames until an outcome arrives. Disposal
 * removes the folder with everything written there.
 */
using Vorn.Engine.Platform;

namespace Vorn.Engine.Tests.Platform;

/// <summary>The desktop's picture picker with a recorded dialog program: what each answer gives.</summary>
public sealed class LocalImagePickerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorn-picker-test-" + Guid.NewGuid().ToString("N"));
    private readonly ManualTimeSource _time = new();
    private readonly EngineHost _host;
    private readonly LocalImagePicker _picker;
    private readonly RecordedRunner _runner = new();
    private readonly List<string> _results = new();

    public LocalImagePickerTests()
    {
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineOptions
        {
            TimeSource = _time, PersistentDataPath = Path.Combine(_folder, "data"), TemporaryCachePath = Path.Combine(_folder, "cache"),
        });
        EngineHost.Current = _host;
        _picker = new LocalImagePicker(_host) { Runner = _runner };
        _picker.Completed += path => _results.Add("picked " + path);
        _picker.Failed += why => _results.Add("failed " + why);
    }

    /// <summary>
    /// The current host is static state, so it is reset to keep it from reaching other tests.
    /// </summary>
    public void Dispose()
    {
        EngineHost.Reset();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Finds only the programs listed in the set and answers with a task that is already complete.
    /// The default answer, 1 with no output, is the same as a cancelled dialog.
    /// </summary>
    private sealed class RecordedRunner : IProcessRunner
    {
        public HashSet<string> Programs { get; } = ["zenity"];
        public ProcessResult Answer { get; set; } = new(1, "");
        public List<string> Calls { get; } = new();

        public string? Find(string program) => Programs.Contains(program) ? "/usr/bin/" + program : null;

        public Task<ProcessResult> Run(string program, IReadOnlyList<string> arguments)
        {
            // The lock keeps the list whole if Run is called from several threads.
            lock (Calls)
            {
                Calls.Add(program + " " + string.Join(" ", arguments));
            }
            return Task.FromResult(Answer);
        }
    }

    private static Picture Solid(int w, int h, byte r)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, 40, 200, 255);
        }
        return new Picture(w, h, rgba);
    }

    /// <summary>
    /// Runs frames until a result is recorded, for at most 20 seconds of real time, as the host's
    /// manual clock does not advance here. It returns at once if an earlier result is still in the
    /// list, so it can wait for only one answer per test.
    /// </summary>
    private void Settle()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (_results.Count == 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the picker never answered");
            _host.Frame();
            Thread.Yield();
        }
    }

    /// <summary>
    /// The limit of 1024 applies to the longer side: 3000 × 2000 becomes 1024 × 683, as 2000 × 1024
    /// / 3000 is 682.67, while 300 × 200 keeps its size. A bare "failed " accepts whatever reason
    /// follows.
    /// </summary>
    public static TheoryData<string, string> Answers => new()
    {
        { "a PNG", "picked 1024x683" },
        { "a JPEG", "picked 300x200" },
        { "cancel", "failed cancelled" },
        { "missing", "failed no file" },
        { "30 MiB", "failed " },
        { "not a picture", "failed " },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_dialogs_answer_becomes_a_scaled_PNG_in_the_cache_folder_or_a_logged_failure(string answer, string expected)
    {
        // The name has no extension, so the picture's format can be told only from its content.
        var file = Path.Combine(_folder, "chosen");
        // "missing" has no case here: the dialog names a file that was never written. "cancel"
        // needs no file either.
        switch (answer)
        {
            case "a PNG":
                File.WriteAllBytes(file, Solid(3000, 2000, 200).EncodePng());
                break;
            case "a JPEG":
                using (var stream = File.Create(file))
                {
                    new StbImageWriteSharp.ImageWriter().WriteJpg(Solid(300, 200, 90).Rgba, 300, 200, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, 90);
                }
                break;
            case "30 MiB":
                File.WriteAllBytes(file, new byte[30 * 1024 * 1024]);
                break;
            case "not a picture":
                File.WriteAllText(file, "plain text");
                break;
        }
        // The path ends in a line break, as a command-line dialog prints it, and the picker must
        // strip it to find the file.
        _runner.Answer = answer == "cancel" ? new ProcessResult(1, "") : new ProcessResult(0, file + "\n");

        _picker.Show("Select Image", "avatar_pick.png", 1024);
        Settle();

        Assert.StartsWith("/usr/bin/zenity --file-selection --title=Select Image", Assert.Single(_runner.Calls));
        Assert.StartsWith(expected.Split(' ')[0] == "picked" ? "picked" : expected, _results[0]);
        var output = Path.Combine(_host.Paths.TemporaryCachePath, "avatar_pick.png");
        if (expected.StartsWith("picked", StringComparison.Ordinal))
        {
            Assert.Equal("picked " + output, _results[0]);
            var png = Picture.Decode(File.ReadAllBytes(output), 4096, out _)!;
            Assert.Equal(expected["picked ".Length..], $"{png.Width}x{png.Height}");
        }
        else
        {
            // A failure must not leave an output file behind.
            Assert.False(File.Exists(output));
        }
    }

    [Fact]
    public void Without_zenity_kdialog_is_asked_and_without_either_a_path_field_is_shown()
    {
        _runner.Programs.Clear();
        _runner.Programs.Add("kdialog");
        _picker.Show("Select Image", "avatar_pick.png", 1024);
        // The default answer counts as a cancel, so the wait ends with a failure; only the program
        // asked matters here.
        Settle();
        Assert.Contains("--getopenfilename", Assert.Single(_runner.Calls));

        _runner.Programs.Clear();
        _picker.Show("Select Image", "avatar_pick.png", 1024);
        Assert.NotNull(_picker.Dialog);
        // The one call is still the earlier kdialog one, so the path field was shown without
        // starting a program.
        Assert.Single(_runner.Calls);
    }
}
