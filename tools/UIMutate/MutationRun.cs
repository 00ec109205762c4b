/*
 * Feeds damaged fonts and UI packages through the UI engine in a hidden window and counts the
 * cases that end in an exception. The constructor loads the packages and one font into memory; Run
 * opens the window, makes one host and renderer, and has Pick choose each case. RunFontCase and
 * RunCase damage a copy through Mutate, build and draw it with DrawFrames, clean up, and return
 * null or the exception as text, which Run combines with what the engine logged. Host, renderer
 * and loaded bytes outlive the cases, so each case has to clear away what it added.
 */
using System.Text;
using Raylib_cs;
using Vorn.Desktop.UI;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.UIMutate;

/// <summary>
/// One run of mutated packages. A case passes when nothing but logged errors and warnings came of it: an
/// exception out of building, a frame or drawing, or one the engine logged as such, fails it.
/// </summary>
internal sealed class MutationRun
{
    private const string FontName = "MutFont";

    /// <summary>
    /// Pick and Mutate draw from this one sequence, so one draw more or less changes the later
    /// cases of the same seed.
    /// </summary>
    private readonly Random _random;
    /// <summary>
    /// Package folder relative to content/ui, with forward slashes, to its files by bare name. The
    /// arrays are reused from case to case and must not be written to.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, byte[]>> _packages = new(StringComparer.Ordinal);

    public MutationRun(int seed)
    {
        _random = new Random(seed);
        var ui = Path.Combine(AppContext.BaseDirectory, "content", "ui");
        // Sorted because Pick chooses a package by its position in the dictionary, which follows
        // the order of loading.
        foreach (var dir in Directory.GetDirectories(ui).Order(StringComparer.Ordinal))
        {
            foreach (var description in Directory.GetFiles(dir, UIPackage.DescriptionFile, SearchOption.AllDirectories))
            {
                var folder = Path.GetDirectoryName(description)!;
                var files = Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal);
                _packages[Path.GetRelativePath(ui, folder).Replace(Path.DirectorySeparatorChar, '/')] = files;
            }
        }
        _font = File.ReadAllBytes(UIFontRegistry.DejaVuSans);
    }

    private readonly byte[] _font;
    private int _fontsTaken, _fontsRefused;

    public int Run(int cases, TextWriter output)
    {
        var failures = 0;
        var data = Path.Combine(Path.GetTempPath(), "vorn-mutate-" + Environment.ProcessId);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Raylib reads the configuration flags when the window is created, so this has to come
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(640, 360, "UI mutations");
        // One engine and renderer for the whole run, as in the client, where packages come and go.
        var host = new EngineHost(new EngineOptions { PersistentDataPath = data });
        EngineHost.Current = host;
        // Shared with the handler below, which keeps the first exception or assert of a case. The
        // loop clears it before each case, so that one case's message is not charged to the next.
        string? logged = null;
        host.Log.MessageReceived += (text, _, type) =>
        {
            if (type is LogType.Exception or LogType.Assert)
            {
                logged ??= "logged exception: " + text;
            }
        };
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window it draws in.
            using var renderer = new UIRenderer(host.UI);
            for (var i = 0; i < cases; i++)
            {
                var (package, file, how) = Pick();
                logged = null;
                // An exception that reached the case method wins over a logged one; a null package
                // marks a font case.
                var fault = (package == null ? RunFontCase(host, renderer, how) : RunCase(host, renderer, package, file, how)) ?? logged;
                if (fault != null)
                {
                    failures++;
                    output.WriteLine($"case {i}: {package}/{file} {how}: {fault}");
                }
                // Flushed so that, if native code ends the process, the output still tells to
                // within 250 cases how far the run came.
                if (i % 250 == 0)
                {
                    output.WriteLine($"case {i}");
                    output.Flush();
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
            EngineHost.Reset();
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
        output.WriteLine($"mutation run: {cases} cases ({_fontsTaken + _fontsRefused} fonts: {_fontsRefused} refused, {_fontsTaken} taken and drawn), {failures} failed");
        return failures == 0 ? 0 : 1;
    }

    // Fonts get most cases: a font is the one file that goes to native code byte for byte.
    private (string? Package, string File, string How) Pick()
    {
        // Of six equally likely values three fall to "bytes", so it is chosen half the time and
        // the others one time in six each.
        var how = _random.Next(6) switch
        {
            0 => "cut",
            1 => "repeat",
            2 => "digits",
            _ => "bytes",
        };
        if (_random.Next(10) < 6)
        {
            return (null, "font", how);
        }
        var package = _packages.Keys.ElementAt(_random.Next(_packages.Count));
        var files = _packages[package].Keys.Order(StringComparer.Ordinal).ToList();
        // Half the draws go straight to the description file; the other half pick among all files
        // of the package, the description included.
        var file = _random.Next(2) == 0 ? UIPackage.DescriptionFile : files[_random.Next(files.Count)];
        return (package, file, how);
    }

    // A mutated font as a package's font item would be taken: checked, then, when taken, drawn in two sizes.
    private string? RunFontCase(EngineHost host, UIRenderer renderer, string how)
    {
        var texts = new List<UITextField>();
        try
        {
            var bytes = Mutate(_font, how);
            TrueTypeFont metrics;
            // Only an InvalidDataException out of Load counts as a refusal. Any other type, or the
            // same one thrown later while registering or drawing, reaches the outer catch and
            // fails the case.
            try
            {
                metrics = TrueTypeFont.Load(bytes);
            }
            catch (InvalidDataException)
            {
                _fontsRefused++;
                return null; // refused, as a package's font item is: one logged error
            }
            _fontsTaken++;
            host.UI.Fonts.Register(FontName, new UIFontFace("pkg://mutated/" + FontName, bytes, metrics));
            foreach (var (size, text) in new[] { (60f, "Vorn àéîõü ЖЩ 123 …"), (18f, "Shrunk text in a mutated font") })
            {
                var field = new UITextField { Font = FontName, FontSize = size, Text = text, AutoSize = UIAutoSize.Shrink };
                field.SetSize(300, 80);
                host.UIRoot.AddChild(field);
                texts.Add(field);
            }
            DrawFrames(host, renderer, 1);
            return null;
        }
        catch (Exception e)
        {
            return Describe(e);
        }
        finally
        {
            // The fields go first, then the registration, and only then is the renderer asked to
            // drop faces, because its test is whether the registry still has the face in use.
            foreach (var t in texts)
            {
                t.Dispose();
            }
            host.UI.Fonts.UnregisterKeys("pkg://mutated/");
            renderer.Fonts.Drop(face => !host.UI.Fonts.IsInUse(face));
        }
    }

    /// <summary>
    /// Runs whole frames in the engine's order: tick, prepare the tree before BeginDrawing, draw,
    /// then EndFrame. Fonts get one frame; packages get three, so that started transitions advance
    /// while being drawn.
    /// </summary>
    private static void DrawFrames(EngineHost host, UIRenderer renderer, int count)
    {
        for (var frame = 0; frame < count; frame++)
        {
            host.Tick();
            renderer.Prepare(host.UIRoot);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            renderer.Draw(host.UIRoot);
            Raylib.EndDrawing();
            host.EndFrame();
        }
    }

    /// <summary>
    /// Keeps just the first line of the stack trace, where the exception was thrown, and adds
    /// nothing if there is no trace.
    /// </summary>
    private static string Describe(Exception e) => e.GetType().Name + ": " + e.Message + " " + e.StackTrace?.Split('\n').FirstOrDefault()?.Trim();

    private byte[] Mutate(byte[] original, string how)
    {
        // Works on a copy, as the loaded bytes serve later cases too.
        var bytes = (byte[])original.Clone();
        switch (how)
        {
            case "cut":
                // The new length lies between 0 and one less than the old, so the result may be
                // empty.
                return bytes[.._random.Next(bytes.Length)];
            case "repeat":
                var at = _random.Next(bytes.Length);
                // Up to 64 bytes from a random place appear twice in a row, with the length held
                // to what is left. With 10 bytes, at = 4 and length = 3, the result is bytes 0 to
                // 6 followed by 4 to 9, 13 in all.
                var length = Math.Min(bytes.Length - at, 1 + _random.Next(64));
                return bytes[..(at + length)].Concat(bytes[at..]).ToArray();
            case "digits":
                for (var n = 0; n < 1 + _random.Next(4); n++)
                {
                    // Collected anew on each pass, because a digit replaced by '-' or '.' is no
                    // longer one. A file without digits comes back unchanged.
                    var digits = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] is >= (byte)'0' and <= (byte)'9').ToList();
                    if (digits.Count > 0)
                    {
                        bytes[digits[_random.Next(digits.Count)]] = (byte)"0123456789-."[_random.Next(12)];
                    }
                }
                return bytes;
            default:
                // Changes one to eight bytes and keeps the length; a position can be hit twice, or
                // get the value it already had.
                for (var n = 0; n < 1 + _random.Next(8); n++)
                {
                    bytes[_random.Next(bytes.Length)] = (byte)_random.Next(256);
                }
                return bytes;
        }
    }

    // A package with one mutated file, added among the others, every component built, shown and drawn.
    private string? RunCase(EngineHost host, UIRenderer renderer, string mutatedPackage, string mutatedFile, string how)
    {
        var windows = new List<UIWindow>();
        try
        {
            var packages = host.UI.Packages;
            // Other packages first, so that the mutated one can stand in a package another one uses.
            foreach (var (name, files) in _packages.OrderBy(p => p.Key == mutatedPackage))
            {
                var source = new UIMemorySource(name);
                foreach (var (file, bytes) in files)
                {
                    // Mutate runs for the one file where both names match; the rest are passed on
                    // as loaded.
                    source.With(file, name == mutatedPackage && file == mutatedFile ? Mutate(bytes, how) : bytes);
                }
                packages.AddPackage("UI/" + name, source);
            }
            // The list is complete before the first object is built, so building cannot disturb
            // the enumeration.
            foreach (var item in packages.Packages.SelectMany(p => p.Items).Where(i => i.Type == UIPackageItemType.Component).ToList())
            {
                if (packages.CreateObject(item) is UIComponent content)
                {
                    var window = new UIWindow { ContentPane = content };
                    window.Show();
                    window.Center();
                    windows.Add(window);
                    foreach (var c in content.Controllers)
                    {
                        // Moves each controller to its last page, index 2 of 3, so that a state
                        // other than the first is applied too.
                        c.SelectedIndex = c.PageCount - 1;
                    }
                    foreach (var t in content.Transitions)
                    {
                        t.Play();
                    }
                }
            }
            DrawFrames(host, renderer, 3);
            return null;
        }
        catch (Exception e)
        {
            return Describe(e);
        }
        finally
        {
            // Windows are disposed before the packages their content was built from are removed.
            foreach (var w in windows)
            {
                w.Dispose();
            }
            host.UI.Packages.RemoveAllPackages();
        }
    }
}
