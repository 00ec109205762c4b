using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vorn.Desktop.Tests;

/// <summary>
/// The desktop client killed with SIGKILL at random moments of a first start, in the shipped archive's unpack
/// and in the downloads from a slowed test peer process, then started again: the last start reaches the
/// enter-game step and every listed file has its MD5.
/// </summary>
public sealed class UpdateKillTests : IDisposable
{
    private const int Kills = 20;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vorn-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }

    [Fact]
    public void Every_start_after_a_kill_goes_on_to_the_game_and_the_files_end_whole()
    {
        var app = CopyClient();
        MakeShippedArchiveBig(Path.Combine(app, "content"));
        var tree = Path.Combine(_root, "tree");
        CopyFolder(Path.Combine(app, "update"), tree);
        var listed = AddUpdateFiles(tree);
        using var peer = PeerProcess.Start(tree, "/platform/=slow:4000000");
        var settings = Path.Combine(_root, "build-settings.json");
        File.WriteAllText(settings, "{\"buildType\": \"DEVELOP_SELECT_SERVER\", \"developerHost\": \"" + peer.WebUrl + "\", \"contentHost\": \""
            + peer.WebUrl + "\", \"contentHost2\": \"" + peer.WebUrl + "\", \"specifyIP\": \"127.0.0.1\", \"specifyPort\": " + peer.GamePort + "}");
        var data = Path.Combine(_root, "data");
        using var x = new Xvfb();
        var random = new Random(20);
        var phases = new List<string>();
        for (var i = 0; i < Kills; i++)
        {
            using var client = Start(app, x.Display, data, settings);
            // the kill lands in whichever comes first of the unpack and the downloads
            var seen = client.WaitForLine("SendEvent] : BeginToDecompressFiles", "SendEvent] : BeginToDownloadUpdate", "SendEvent] : StartingGame");
            var unpacking = seen.Contains("DecompressFiles", StringComparison.Ordinal);
            Thread.Sleep(random.Next(0, unpacking ? 300 : 1500)); // where the kill lands, not a timing the client relies on
            phases.Add(seen.Contains("StartingGame", StringComparison.Ordinal) ? "entered" : Phase(data));
            client.Kill();
        }

        using (var last = Start(app, x.Display, data, settings))
        {
            last.WaitForLine("SendEvent] : StartingGame");
            last.Kill();
        }

        var folder = Path.Combine(data, "stavix");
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

    private string CopyClient()
    {
        var app = Path.Combine(_root, "app");
        CopyFolder(AppContext.BaseDirectory, app);
        return app;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    // 48 MiB of filler packages ahead of the shipped entries, so that an unpack takes long enough to be cut.
    private static void MakeShippedArchiveBig(string content)
    {
        var listPath = Path.Combine(content, "streaming.txt");
        var archivePath = Path.Combine(content, "streaming.upk");
        var lines = File.ReadAllLines(listPath).Where(l => l.Length > 0).ToList();
        var original = File.ReadAllBytes(archivePath);
        var random = new Random(1);
        var list = new StringBuilder();
        using (var archive = File.Create(archivePath))
        {
            for (var i = 0; i < 24; i++)
            {
                var filler = new byte[2 << 20];
                random.NextBytes(filler);
                archive.Write(filler);
                list.Append(CultureInfo.InvariantCulture, $"filler/f{i:D2}.bin|{filler.Length}\n");
            }
            archive.Write(original);
        }
        foreach (var line in lines)
        {
            list.Append(line).Append('\n');
        }
        File.WriteAllText(listPath, list.ToString());
    }

    // Twelve 3 MiB packages at a newer version, listed with the tree's own; returns every listed path and MD5.
    private static List<(string Path, string Md5)> AddUpdateFiles(string tree)
    {
        var listPath = Path.Combine(tree, "windows", "files.txt");
        var text = new StringBuilder(File.ReadAllText(listPath));
        var random = new Random(2);
        for (var i = 0; i < 12; i++)
        {
            var bytes = new byte[3 << 20];
            random.NextBytes(bytes);
            var path = $"extra/e{i:D2}.ab";
            var file = Path.Combine(tree, "windows", "1.6.1", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            text.Append(CultureInfo.InvariantCulture, $"{path}|{Convert.ToHexStringLower(MD5.HashData(bytes))}|1.6.1|{bytes.Length}\n");
        }
        File.WriteAllText(listPath, text.ToString());
        return text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('|')).Select(p => (p[0], p[1])).ToList();
    }

    private static LineProcess Start(string app, string display, string data, string settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(app, "Vorn.Desktop.dll"), "--data", data, "--settings", settings, "--width", "640", "--height", "360" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = display;
        return new LineProcess(start);
    }
}
