/*
 * Runs one benchmark from start to finish: it starts a virtual display, the in-process servers and
 * the client in that order, then watches the client from outside until it exits. The client
 * reports only through its results file: the text "pan start" in it switches the polling loop from
 * waiting to memory sampling, and the remaining lines are printed by the report. Memory figures
 * come from /proc, so the run needs Linux. Whether a goal was met is only printed; it does not
 * change the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Vorn.TestPeer;

namespace Vorn.WorldMapBench;

/// <summary>
/// The world map under load on this machine: the test peer (in this process) serves a 21 x 21 block around the
/// own city with an object on every cell (world-dense.json); the Release client runs against it in a window under
/// a private Xvfb, presses "World map" by its input script and, once all 441 plates show, measures itself
/// (--world-bench): 600 uncapped frames with the plates and 600 with "NameLevel" off, then five minutes of panning,
/// during which this program samples the client's resident memory every 10 s.
/// </summary>
public static class Program
{
    /// <summary>
    /// The goals are inclusive: a value equal to its limit counts as met.
    /// </summary>
    private const double FrameGoalMs = 16;
    private const double RssGoalMb = 300;
    private const double GrowthMb = 5;

    /// <param name="args">--shots DIR keeps the client's pictures of the two measured phases there.</param>
    public static int Main(string[] args)
    {
        // The option is recognised only as the first argument with a directory after it; anything
        // else leaves this null and no pictures are copied.
        var shots = args.Length >= 2 && args[0] == "--shots" ? Path.GetFullPath(args[1]) : null;
        var root = FindRoot();
        var client = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Vorn.Desktop");
        if (!File.Exists(client))
        {
            Console.Error.WriteLine($"WorldMapBench: {client} is missing; build with -c Release first");
            return 1;
        }
        // The process id in the name keeps the folders of simultaneous runs apart.
        var work = Path.Combine(Path.GetTempPath(), $"vorn-worldmapbench-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        using var xvfb = StartXvfb(out var display);
        using var game = new GameServer().Start();
        using var world = new WorldGame(PeerSettings.Load(Path.Combine(AppContext.BaseDirectory, "world-dense.json")).World).Install(game);
        // The web server is given the game server's port, so the game server has to be running
        // before this line.
        using var web = new WebServer { GameServerPort = game.Port, UpdateRoot = Path.Combine(Path.GetDirectoryName(client)!, "update") }.Start();
        try
        {
            var settings = Path.Combine(work, "settings.json");
            // With the $$ prefix single braces are literal JSON and only doubled braces insert
            // values. The settings point the client at the two local servers, whose ports are
            // known only now that they run.
            File.WriteAllText(settings, $$"""
                { "buildType": "DEVELOP_SPECITFY_SERVER", "appId": "00000000000000000000000000000000",
                  "developerHost": "{{web.BaseUrl}}", "contentHost": "{{web.BaseUrl}}", "contentHost2": "{{web.BaseUrl}}",
                  "specifyIP": "127.0.0.1", "specifyPort": {{game.Port}}, "isCompression": false, "isFirstPackage": false }
                """);
            var steps = Path.Combine(work, "steps.txt");
            // The HUD's "World map" button at the bottom right of a 1280 x 720 window, once the city is up.
            File.WriteAllText(steps, "400 click 1155 665\n");
            // The opening story of a first launch is marked seen, so that the city comes up at once.
            var data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"CUTSCENE\": {\"int\": 1}}");
            var results = Path.Combine(work, "results.txt");
            var start = new ProcessStartInfo(client) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--settings", settings, "--input", steps, "--world-bench", results, "--width", "1280", "--height", "720",
                         "--data", data })
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["DISPLAY"] = display;
            using var process = Process.Start(start)!;
            // The empty handlers discard the output but keep both pipes drained; a full pipe would
            // block the client in the middle of a measurement.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var samples = new List<(double Seconds, double Mb)>();
            var parts = new List<string>();
            var since = Stopwatch.StartNew();
            Stopwatch? pan = null;
            // Seconds into the pan at which the next sample is due; the first is due at 0.
            var next = 0.0;
            while (!process.HasExited)
            {
                Thread.Sleep(200);
                // Once the marker has been seen, the null test stops further reads of the results
                // file.
                if (pan == null && File.Exists(results) && File.ReadAllText(results).Contains("pan start", StringComparison.Ordinal))
                {
                    pan = Stopwatch.StartNew();
                    Console.WriteLine("WorldMapBench: measured; panning for five minutes");
                }
                // The limit covers only the wait for the marker; after that the loop ends when the
                // client exits.
                if (pan == null && since.Elapsed > TimeSpan.FromMinutes(4))
                {
                    Console.WriteLine("WorldMapBench: the client did not show the block's plates within four minutes");
                    process.Kill();
                    break;
                }
                // A failed reading leaves the due time unchanged, so it is tried again on the next
                // pass, about 200 ms later. A sample carries its due time, not the moment it was
                // taken: one read at 10.15 s is stored as 10.
                if (pan != null && pan.Elapsed.TotalSeconds >= next && Rss(process.Id) is { } mb)
                {
                    samples.Add((next, mb));
                    parts.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{next:F0}: {Rss(process.Id, "RssAnon:") ?? 0:F0}/{Rss(process.Id, "RssFile:") ?? 0:F0}/{Rss(process.Id, "RssShmem:") ?? 0:F0}"));
                    next += 10;
                }
            }
            // The exit code can be read only after the process has ended, and after a kill that
            // may take a moment.
            process.WaitForExit();
            Report(File.Exists(results) ? File.ReadAllLines(results) : [], samples, process.ExitCode);
            Console.WriteLine("  resident memory by kind (s: anonymous/file/shared MB): " + string.Join(", ", parts));
            if (shots != null)
            {
                Directory.CreateDirectory(shots);
                // The pictures must be copied before the finally block deletes the work folder.
                // The prefix is cut off, so "results.txt.a.ppm" arrives as "a.ppm".
                foreach (var shot in Directory.GetFiles(work, "results.txt.*.ppm"))
                {
                    File.Copy(shot, Path.Combine(shots, Path.GetFileName(shot)["results.txt.".Length..]), true);
                }
            }
        }
        finally
        {
            // This runs before the using declarations dispose the servers, and also when an
            // exception ends the run.
            xvfb.Kill();
            xvfb.WaitForExit();
            Directory.Delete(work, true);
        }
        return 0;
    }

    private static void Report(string[] lines, List<(double Seconds, double Mb)> samples, int exitCode)
    {
        Console.WriteLine($"WorldMapBench: client exited with {exitCode}");
        foreach (var line in lines.Where(l => l != "pan start"))
        {
            Console.WriteLine("  " + line);
        }
        var plates = lines.FirstOrDefault(l => l.StartsWith("plates", StringComparison.Ordinal));
        if (plates != null)
        {
            // The median is the third field of the line, split at single spaces; a doubled space
            // would shift the index.
            var p50 = double.Parse(plates.Split(' ')[2], CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame goal: median with plates {p50:F2} ms against {FrameGoalMs} ms: {(p50 <= FrameGoalMs ? "met" : "not met")}"));
        }
        Console.WriteLine("  resident memory while panning (s: MB): " + string.Join(", ", samples.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Seconds:F0}: {s.Mb:F1}"))));
        if (samples.Count == 0)
        {
            return;
        }
        var last = samples[^1].Mb;
        // Sample times are multiples of ten starting at 0, so there is always a match. If the pan
        // ended before 180 s, this is the last sample.
        var at180 = samples.LastOrDefault(s => s.Seconds <= 180).Mb;
        // With a last sample at 300 the tail holds 190 to 300, twelve samples. The last sample
        // always qualifies, so Max never sees an empty list. Growth is negative when the whole
        // tail lies below the 180 s sample, and that counts as met.
        var tail = samples.Where(s => s.Seconds > samples[^1].Seconds - 120).ToList();
        var grew = tail.Max(s => s.Mb) - at180;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  memory goals: {last:F1} MB at the end against {RssGoalMb} MB: {(last <= RssGoalMb ? "met" : "not met")}; the last two minutes at most {grew:F1} MB above the 3:00 sample against {GrowthMb} MB: {(grew <= GrowthMb ? "met" : "not met")}"));
    }

    /// <summary>
    /// Reads one field of the process's status file, given in kB, and returns MB: "VmRSS: 307200
    /// kB" gives 300. The result is null when the field is absent or the file cannot be read, as
    /// happens when the client exits between the loop's check and this call.
    /// </summary>
    private static double? Rss(int pid, string field = "VmRSS:")
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
            return line == null ? null : double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>A private Xvfb for the client's window; its display is handed to the client only.</summary>
    private static Process StartXvfb(out string display)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 Xvfb picks a free display itself and writes its number to standard
        // output once it is ready. Reading that line below therefore also waits for startup; "5"
        // becomes ":5".
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        display = ":" + (process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not report its display")).Trim();
        return process;
    }

    /// <summary>
    /// Climbs from the program's own folder to the first one holding Vorn.slnx. Without a match it
    /// returns the current directory, and Main's check for the client binary decides whether that
    /// is usable.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.slnx")))
            {
                return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }
}
