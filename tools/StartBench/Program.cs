using System.Diagnostics;
using System.Globalization;
using Vorn.SceneBench;

namespace Vorn.StartBench;

/// <summary>
/// The client's start to its first frame of the update screen, against a bare Raylib-cs window: ten starts of
/// each, alternately, on one display and window size, each its own process started the same way (an executable
/// beside this one), timed from the process start to the line it prints at that frame. The client gets a fresh
/// data folder each time and its option "--at screen", which prints a line and quits at the first frame drawing
/// the update screen. Prints both medians and their ratio (goal 1.5 or less).
/// </summary>
public static class Program
{
    private const int Rounds = 10;
    private const int Width = 1280;
    private const int Height = 720;
    private const double Goal = 1.5;

    public static int Main(string[] args)
    {
        if (args is ["--bare"])
        {
            return BareWindow.Run(Width, Height);
        }
        using var display = new PrivateDisplay();
        var folder = AppContext.BaseDirectory;
        var client = Path.Combine(folder, "Vorn.Desktop");
        var bare = Path.Combine(folder, "StartBench");
        var data = Path.Combine(Path.GetTempPath(), "vorn-startbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var clientTimes = new List<double>();
        var bareTimes = new List<double>();
        try
        {
            // one start of each first, untimed, so that both find their files in the system's cache (and the client
            // its start-up compile profile, as every start after the first finds it)
            Time(bare, ["--bare"], BareWindow.Line);
            Time(client, ClientArgs(data, 0), "update screen at screen:");
            for (var i = 0; i < Rounds; i++)
            {
                bareTimes.Add(Time(bare, ["--bare"], BareWindow.Line));
                clientTimes.Add(Time(client, ClientArgs(data, i + 1), "update screen at screen:"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {i + 1}: client {clientTimes[^1]:0.000} s, bare {bareTimes[^1]:0.000} s"));
            }
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
        }
        var c = Median(clientTimes);
        var b = Median(bareTimes);
        var ratio = c / b;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start to the first frame, medians of {Rounds}: client {c:0.000} s, bare Raylib-cs window {b:0.000} s, ratio {ratio:0.00} (goal {Goal:0.0} or less: {(ratio <= Goal ? "met" : "NOT met")})"));
        return 0;
    }

    private static string[] ClientArgs(string data, int round) =>
        ["--data", Path.Combine(data, round.ToString(CultureInfo.InvariantCulture)), "--width", Width.ToString(CultureInfo.InvariantCulture),
         "--height", Height.ToString(CultureInfo.InvariantCulture), "--at", "screen"];

    // Seconds from the process start to the first output line containing the text; the process is then left to end.
    private static double Time(string program, string[] args, string text)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        void OnLine(string? line)
        {
            if (line != null && line.Contains(text, StringComparison.Ordinal))
            {
                seen.TrySetResult(watch.Elapsed.TotalSeconds);
            }
        }
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // the time is taken where the line is read; this loop only waits for it or for the end of the process
        while (!seen.Task.Wait(10) && !process.HasExited)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                process.Kill();
            }
        }
        // an ended process's last lines are read before its end is reported
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
        }
        process.WaitForExit();
        if (!seen.Task.IsCompletedSuccessfully)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} ended without \"{text}\"");
        }
        return seen.Task.Result;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
