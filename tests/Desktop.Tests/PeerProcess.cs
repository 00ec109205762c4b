using System.Diagnostics;

namespace Vorn.Desktop.Tests;

/// <summary>The test peer as a process of its own on free loopback ports, with its default world; stopped by its id.</summary>
internal sealed class PeerProcess : IDisposable
{
    private readonly Process _process;

    public PeerProcess()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "TestPeer.dll"), "--settings", Path.Combine(AppContext.BaseDirectory, "world.json"), "--port", "0", "--web-port", "0" })
        {
            start.ArgumentList.Add(a);
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("the test peer did not start");
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        while ((GamePort == 0 || WebBase == null) && _process.StandardOutput.ReadLine() is { } line)
        {
            const string game = "TestPeer: game server on 127.0.0.1:", web = "TestPeer: web services on ";
            if (line.StartsWith(game, StringComparison.Ordinal))
            {
                GamePort = int.Parse(line[game.Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith(web, StringComparison.Ordinal))
            {
                WebBase = line[web.Length..].Trim();
            }
        }
        if (GamePort == 0 || WebBase == null)
        {
            throw new InvalidOperationException("the test peer ended without naming its ports");
        }
        // Its later lines are read and dropped, so that a full pipe never stalls it.
        _ = _process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
    }

    public int GamePort { get; }

    public string? WebBase { get; }

    /// <summary>Build settings of a development build that talks to this peer, written into a folder.</summary>
    public string WriteSettings(string folder)
    {
        var path = Path.Combine(folder, "settings.json");
        Directory.CreateDirectory(folder);
        File.WriteAllText(path, $$"""
            { "buildType": "DEVELOP_SELECT_SERVER", "appId": "00000000000000000000000000000000",
              "developerHost": "{{WebBase}}", "contentHost": "{{WebBase}}", "contentHost2": "{{WebBase}}",
              "specifyIP": "127.0.0.1", "specifyPort": {{GamePort}} }
            """);
        return path;
    }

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
