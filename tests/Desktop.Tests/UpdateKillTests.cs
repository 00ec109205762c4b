using System.Security.Cryptography;

namespace Vorn.Desktop.Tests;

/// <summary>
/// The desktop client killed with SIGKILL at random moments of a first start, in the shipped archive's unpack
/// and in the downloads from a slowed test peer process, then started again: the last start reaches the
/// enter-game step and every listed file has its MD5.
/// </summary>
public sealed class UpdateKillTests : IDisposable
{
    private const int Kills = 20;
    private readonly ClientCopy _copy = new("kill");

    public void Dispose() => _copy.Dispose();

    [Fact]
    public void Every_start_after_a_kill_goes_on_to_the_game_and_the_files_end_whole()
    {
        _copy.MakeShippedArchiveBig(48);
        // twelve 3 MiB packages at a newer version
        var listed = _copy.AddUpdateFiles(Enumerable.Repeat(3 << 20, 12).ToArray());
        using var peer = PeerProcess.Start(_copy.Tree, "/platform/=slow:4000000");
        var settings = _copy.Settings(peer);
        var data = _copy.Data;
        using var x = new Xvfb();
        var random = new Random(20);
        var phases = new List<string>();
        for (var i = 0; i < Kills; i++)
        {
            using var client = Start(x.Display, data, settings);
            // Most kills land in whichever comes first of the unpack and the downloads; every fourth waits for the
            // downloads, so both steps are hit however long an unpack takes on this machine.
            var seen = i % 4 == 3
                ? client.WaitForLine("SendEvent] : BeginToDownloadUpdate", "SendEvent] : StartingGame")
                : client.WaitForLine("SendEvent] : BeginToDecompressFiles", "SendEvent] : BeginToDownloadUpdate", "SendEvent] : StartingGame");
            var unpacking = seen.Contains("DecompressFiles", StringComparison.Ordinal);
            Thread.Sleep(random.Next(0, unpacking ? 300 : 1500)); // where the kill lands, not a timing the client relies on
            phases.Add(seen.Contains("StartingGame", StringComparison.Ordinal) ? "entered" : Phase(data));
            client.Kill();
        }

        using (var last = Start(x.Display, data, settings))
        {
            last.WaitForLine("SendEvent] : StartingGame");
            last.Kill();
        }

        var folder = _copy.Folder;
        foreach (var (path, md5) in listed)
        {
            Assert.True(File.Exists(Path.Combine(folder, path)), path + " is missing");
            Assert.Equal(md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(folder, path)))));
        }
        Assert.Equal("{\n\t\"first_upk_download\":1,\n\t\"first_upk_unpack\":1,\n\t\"streaming_upk_unpack\":1\n}\n",
            File.ReadAllText(Path.Combine(folder, "hot_config.json")));
        Assert.Empty(Directory.GetFiles(folder, "*.part", SearchOption.AllDirectories));
        Assert.Contains("unpack", phases);
        Assert.Contains("download", phases);
    }

    // What the data folder shows of the step the client is in.
    private static string Phase(string data)
    {
        var folder = Path.Combine(data, "stavix");
        if (Directory.Exists(folder) && !File.Exists(Path.Combine(folder, "hot_config.json")))
        {
            return "unpack";
        }
        return Directory.Exists(folder) && Directory.GetFiles(folder, "*.part", SearchOption.AllDirectories).Length > 0 ? "download" : "other";
    }

    private LineProcess Start(string display, string data, string settings) =>
        _copy.Start(display, "--data", data, "--settings", settings, "--width", "640", "--height", "360");
}
