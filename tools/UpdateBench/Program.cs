using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Stavix;
using Vorn.Engine;
using Vorn.TestPeer;

namespace Vorn.UpdateBench;

/// <summary>
/// The update check and the update downloads, each against a bare reference measured in the same run.
/// compare: a 50,000-entry file list against 50,000 small files whose digests are on record, with none and then
/// 1 % of them changed, against a bare dictionary diff of the list and the record; goal 0.15 s or less.
/// download: the test peer on loopback serving 200 files of 1 KiB to 8 MiB; the engine's download step run
/// headless (frames back to back) from the confirmation to the end of the last file, against one curl process
/// fetching the same addresses in turn; goal: curl's time over the engine's, 0.8 or more.
/// </summary>
public static class Program
{
    private const int Rounds = 5;
    private const int CompareFiles = 50_000;
    private const int DownloadFiles = 200;

    public static int Main(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "vorn-updatebench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            var only = args.Length > 0 ? args[0] : "";
            var ok = true;
            if (only is "" or "compare")
            {
                ok &= Compare(Path.Combine(root, "compare"));
            }
            if (only is "" or "download")
            {
                if (Directory.Exists(Path.Combine(root, "compare")))
                {
                    // the compare's 50,000 files leave with their dirty pages, so the disk is not writing them back
                    // under the download part
                    Directory.Delete(Path.Combine(root, "compare"), true);
                }
                // the compare's 50,000 records and lists are garbage by now: collected here, not in the middle of a transfer
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                ok &= Download(Path.Combine(root, "download"));
            }
            return ok ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static EngineHost NewHost(string dataRoot) =>
        EngineHost.Current = new EngineHost(new EngineOptions { PersistentDataPath = dataRoot, Platform = RuntimePlatform.LinuxPlayer });

    private static bool Compare(string root)
    {
        NewHost(root);
        var data = Util.DataPath;
        var list = new StringBuilder();
        for (var i = 0; i < CompareFiles; i++)
        {
            var path = $"d{i / 1000:D2}/f{i:D5}.ab";
            var bytes = Encoding.UTF8.GetBytes($"file {i:D5} of the bench, padded to a small size");
            Directory.CreateDirectory(Path.GetDirectoryName(data + path)!);
            File.WriteAllBytes(data + path, bytes);
            list.Append(path).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append("|1.6.0|")
                .Append(bytes.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        var text = list.ToString();
        var first = Time(() => Check(text, data, 0));
        Console.WriteLine($"compare: first check of {CompareFiles} files without a record (every file hashed): {first:F3} s");

        var none = new List<double>();
        var some = new List<double>();
        var bare = new List<double>();
        var changedPerRound = CompareFiles / 100;
        for (var round = 0; round < Rounds; round++)
        {
            none.Add(Time(() => Check(text, data, 0)));
            bare.Add(Time(() => BareDiff(text, FileDigestRecord.DefaultPath)));
        }
        for (var round = 0; round < Rounds; round++)
        {
            // a fresh 1 % each round: same sizes, new bytes, new times
            for (var k = 0; k < changedPerRound; k++)
            {
                var i = (round * changedPerRound + k * 97) % CompareFiles;
                var path = data + $"d{i / 1000:D2}/f{i:D5}.ab";
                var bytes = File.ReadAllBytes(path);
                bytes[0] ^= 0x20;
                File.WriteAllBytes(path, bytes);
                File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(round + 1));
            }
            some.Add(Time(() => Check(text, data, -1)));
        }
        var bareMedian = Median(bare);
        Console.WriteLine($"compare: none changed: {Median(none):F3} s (goal 0.15 s or less), {Median(none) / bareMedian:F1} x a bare dictionary diff ({bareMedian:F3} s)");
        Console.WriteLine($"compare: 1 % changed:  {Median(some):F3} s (goal 0.15 s or less), {Median(some) / bareMedian:F1} x the bare diff");
        EngineHost.Reset();
        return true;
    }

    // One update check as the engine runs it: the record loaded, the list compared, the record saved.
    private static void Check(string list, string data, int expectQueued)
    {
        var check = VersionFileCheck.Run(list, data, FileDigestRecord.Load(FileDigestRecord.DefaultPath));
        if (check.Error != null || (expectQueued >= 0 && check.Queue.Count != expectQueued) || (expectQueued < 0 && check.Queue.Count == 0))
        {
            throw new InvalidOperationException($"unexpected check: {check.Error} {check.Queue.Count} queued");
        }
    }

    // The floor: both texts split into path-to-digest dictionaries and compared, no file touched.
    private static int BareDiff(string list, string recordPath)
    {
        var wanted = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split('|');
            wanted[p[0]] = p[1];
        }
        var have = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(recordPath))
        {
            var p = line.Split('|');
            have[p[0]] = p[3];
        }
        var differ = 0;
        foreach (var (path, md5) in wanted)
        {
            if (!have.TryGetValue(path, out var h) || h != md5)
            {
                differ++;
            }
        }
        return differ;
    }

    private static bool Download(string root)
    {
        var tree = Path.Combine(root, "tree");
        var list = new StringBuilder();
        var urls = new List<string>();
        long total = 0;
        var random = new Random(7);
        using var web = new WebServer { UpdateRoot = tree }.Start();
        for (var i = 0; i < DownloadFiles; i++)
        {
            var size = (int)Math.Round(1024 * Math.Pow(8192, (double)i / (DownloadFiles - 1)));
            var bytes = new byte[size];
            random.NextBytes(bytes);
            var path = $"p{i % 10}/f{i:D3}.ab";
            var file = Path.Combine(tree, "windows", "1.6.1", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            list.Append($"{path}|{Convert.ToHexStringLower(MD5.HashData(bytes))}|1.6.1|{size}\n");
            urls.Add($"{web.BaseUrl}{WebServer.UpdateTree}windows/1.6.1/{path}");
            total += size;
        }
        File.WriteAllText(Path.Combine(tree, "windows", "files.txt"), list.ToString());
        Console.WriteLine($"download: {DownloadFiles} files, {total / 1e6:F1} MB in all, from the test peer on loopback");

        var engineTimes = new List<double>();
        var curlTimes = new List<double>();
        var curlOut = Path.Combine(root, "curl");
        for (var round = 0; round <= Rounds; round++)
        {
            var engine = EngineRun(Path.Combine(root, "data" + round), web);
            var curl = Curl(urls, curlOut);
            if (engine < 0 || curl < 0)
            {
                return false;
            }
            if (round > 0)
            {
                // the first round warms the code, the peer and the page cache up
                engineTimes.Add(engine);
                curlTimes.Add(curl);
            }
        }
        var e = Median(engineTimes);
        var c = Median(curlTimes);
        Console.WriteLine($"download: engine {e:F3} s ({total / 1e6 / e:F0} MB/s), curl {c:F3} s ({total / 1e6 / c:F0} MB/s); curl over engine {c / e:F2} (goal 0.8 or more)");
        return true;
    }

    // The engine from the confirmation of the queue to the end of the last file, frames back to back.
    private static double EngineRun(string dataRoot, WebServer web)
    {
        var host = NewHost(dataRoot);
        AppConst.WebUrl = web.BaseUrl + WebServer.UpdateTree;
        AppConst.UpdateUrl2 = web.BaseUrl + WebServer.UpdateTree2;
        Directory.CreateDirectory(Util.DataPath);
        File.WriteAllText(HotEngine.FILES_PATH, "");
        File.WriteAllText(HotEngine.CONFIG_PATH, HotConfig.Text(1, 1, 1));
        var screen = new BenchScreen();
        var engine = new HotEngine(screen) { OpenHotUpdate = true };
        screen.Clock.Start();
        engine.Init();
        while (!screen.Entered && screen.Error == null)
        {
            host.Frame();
        }
        EngineHost.Reset();
        Directory.Delete(dataRoot, true);
        if (screen.Error != null || screen.FinishedAt < 0)
        {
            Console.Error.WriteLine("download: the engine did not finish: " + screen.Error);
            return -1;
        }
        return screen.FinishedAt - screen.ConfirmedAt;
    }

    private static double Curl(List<string> urls, string folder)
    {
        Directory.CreateDirectory(folder);
        var config = new StringBuilder();
        for (var i = 0; i < urls.Count; i++)
        {
            config.Append($"url = \"{urls[i]}\"\noutput = \"{Path.Combine(folder, i.ToString(CultureInfo.InvariantCulture))}\"\n");
        }
        var configFile = Path.Combine(folder, "..", "curl.config");
        File.WriteAllText(configFile, config.ToString());
        var watch = Stopwatch.StartNew();
        try
        {
            using var p = Process.Start(new ProcessStartInfo("curl", ["-s", "--fail", "-K", configFile]) { RedirectStandardError = true })!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            watch.Stop();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"download: curl exited with {p.ExitCode}: {err}");
                return -1;
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine("download: curl cannot run (./vorn installs it): " + e.Message);
            return -1;
        }
        Directory.Delete(folder, true);
        return watch.Elapsed.TotalSeconds;
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
