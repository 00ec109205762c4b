using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vorn.Desktop.Tests;

/// <summary>The test peer as a process of its own on free ports, serving an update tree with a fault.</summary>
internal sealed partial class PeerProcess : IDisposable
{
    private readonly LineProcess _process;

    private PeerProcess(LineProcess process, string webUrl, int gamePort)
    {
        _process = process;
        WebUrl = webUrl;
        GamePort = gamePort;
    }

    public string WebUrl { get; }

    public int GamePort { get; }

    public string Log => _process.Output;

    public static PeerProcess Start(string updateRoot, string updateFault) => StartWith("--update-root", updateRoot, "--update-fault", updateFault);

    /// <summary>The peer with further options of its command line.</summary>
    public static PeerProcess StartWith(params string[] options)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TestPeer.dll"), "--port", "0", "--web-port", "0" }.Concat(options))
        {
            start.ArgumentList.Add(a);
        }
        var process = new LineProcess(start);
        var game = GameLine().Match(process.WaitForLine("TestPeer: game server on"));
        var web = WebLine().Match(process.WaitForLine("TestPeer: web services on"));
        return new PeerProcess(process, web.Groups[1].Value, int.Parse(game.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"game server on 127\.0\.0\.1:(\d+)")]
    private static partial Regex GameLine();

    [GeneratedRegex(@"web services on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex WebLine();

    /// <summary>SIGTERM would do, but a kill is enough: the peer keeps nothing.</summary>
    public void Dispose() => _process.Dispose();
}
