/*
 * Hands a checked web address to xdg-open as a separate process, and logs a refused address or a
 * failed launch instead of throwing.
 */
using System.ComponentModel;
using System.Diagnostics;
using Vorn.Engine;
using Vorn.Engine.Web;

namespace Vorn.Desktop;

/// <summary>Opens web addresses in the desktop's browser through xdg-open; only http and https are handed over.</summary>
internal sealed class BrowserOpener
{
    private readonly EngineLog _log;

    public BrowserOpener(EngineLog log)
    {
        _log = log;
    }

    public void Open(string url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            _log.Write(LogType.Error, $"not opening '{url}': only http and https addresses go to the browser");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            // Passed as a single argument with no shell between, so an & in a query stays part of
            // the address.
            start.ArgumentList.Add(uri.AbsoluteUri);
            // Disposing releases only the process handle; the launched program runs on, and its
            // exit code is not read.
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Write(LogType.Warning, $"no browser to open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
