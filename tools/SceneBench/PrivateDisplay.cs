using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vorn.SceneBench;

/// <summary>A private Xvfb when no display is set, so a benchmark and the programs it starts run the same on a server (shared by the benchmarks).</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process? _process;

    public PrivateDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var line = _process.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line))
        {
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        // The window library reads the process environment, which Environment.SetEnvironmentVariable leaves alone;
        // the programs this one starts get .NET's copy.
        setenv("DISPLAY", ":" + line.Trim(), 1);
        Environment.SetEnvironmentVariable("DISPLAY", ":" + line.Trim());
    }

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (_process == null)
        {
            return;
        }
        try
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
