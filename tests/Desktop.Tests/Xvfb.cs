/*
 * Starts an Xvfb process for one test and offers its display name to the clients run there. The
 * constructor returns only once the server has reported its number, so Display can be used at
 * once; Dispose kills the server, so clients must have finished by then.
 */
using System.Diagnostics;

namespace Vorn.Desktop.Tests;

/// <summary>A private X server for one test; it picks a free display number itself.</summary>
public sealed class Xvfb : IDisposable
{
    private readonly Process _process;

    public Xvfb()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -displayfd 1 the server writes its chosen number to standard output, read below.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x1000x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        // Drains standard error, since a full pipe would block the server.
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var line = _process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
        {
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        Display = ":" + line.Trim();
    }

    public string Display { get; }

    public void Dispose()
    {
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
