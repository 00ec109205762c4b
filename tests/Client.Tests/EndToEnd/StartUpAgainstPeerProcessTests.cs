using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The test peer as a process of its own, as the run command starts it, and the client headless from its first
/// scene on an empty data folder, with nothing in its content folder but what the desktop program ships (the
/// shipped archive, its list and the built-in package): configuration, version check, the unpack, the update
/// check and downloads, the enter-game step with the script runtime, and on through the game's entry object to
/// the game-server login and the city logic; then a second start on the same data folder.
/// </summary>
public sealed partial class StartUpAgainstPeerProcessTests : IDisposable
{
    private static readonly string[] Shipped = ["builtin.ab", "streaming.txt", "streaming.upk"];
    private readonly Process _peer;
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorn-shipped-" + Guid.NewGuid().ToString("N"));
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vorn-two-starts-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _updateRequests = new();
    private ClientTestEngine _engine;
    private readonly TaskCompletionSource<(string Web, int GamePort)> _ports = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? _webUrl;
    private int _gamePort;

    public StartUpAgainstPeerProcessTests()
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "TestPeer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", "0", "--web-port", "0", "--update-root", Path.Combine(AppContext.BaseDirectory, "update") })
        {
            start.ArgumentList.Add(a);
        }
        _peer = Process.Start(start)!;
        _peer.OutputDataReceived += (_, e) => OnPeerLine(e.Data);
        _peer.ErrorDataReceived += (_, _) => { };
        _peer.BeginOutputReadLine();
        _peer.BeginErrorReadLine();
        Directory.CreateDirectory(_content);
        foreach (var file in Shipped)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", file), Path.Combine(_content, file));
        }
        _engine = NewEngine();
    }

    private ClientTestEngine NewEngine()
    {
        var engine = new ClientTestEngine(contentPath: _content, dataPath: _data);
        GameRig.ResetStatics();
        // The runs are about the start-up, not the opening story of a first launch.
        engine.Host.Prefs.SetInt(Stavix.AppConst.CutSceneString, 1);
        return engine;
    }

    public void Dispose()
    {
        EndToEndRun.End(_engine);
        _engine.Dispose();
        if (!_peer.HasExited)
        {
            _peer.Kill();
            _peer.WaitForExit(10_000);
        }
        _peer.Dispose();
        foreach (var folder in new[] { _content, _data })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [GeneratedRegex(@"^web: GET (?<path>/platform2?/windows/\S+)")]
    private static partial Regex UpdateRequestLine();

    [GeneratedRegex(@"^TestPeer: (game server on 127\.0\.0\.1:(?<game>\d+)|web services on (?<web>http://127\.0\.0\.1:\d+))$")]
    private static partial Regex PortLine();

    // The peer's output is read as it comes, so that its log lines never fill the pipe.
    private void OnPeerLine(string? line)
    {
        var m = PortLine().Match(line ?? "");
        if (UpdateRequestLine().Match(line ?? "") is { Success: true } request)
        {
            lock (_updateRequests)
            {
                _updateRequests.Add(request.Groups["path"].Value);
            }
        }
        lock (_ports)
        {
            if (m.Groups["game"].Success)
            {
                _gamePort = int.Parse(m.Groups["game"].Value);
            }
            if (m.Groups["web"].Success)
            {
                _webUrl = m.Groups["web"].Value;
            }
            if (_webUrl != null && _gamePort != 0)
            {
                _ports.TrySetResult((_webUrl, _gamePort));
            }
        }
        if (line == null)
        {
            _ports.TrySetException(new InvalidOperationException("the peer ended before reporting its ports"));
        }
    }

    [Fact]
    public async Task A_first_start_unpacks_downloads_the_changed_files_and_reaches_the_city_and_a_second_start_only_fetches_the_list()
    {
        var (web, gamePort) = await _ports.Task.WaitAsync(EndToEndRun.Patience);
        var listed = ListedFiles();
        var shipped = ShippedDigests();
        var changed = listed.Where(f => shipped.GetValueOrDefault(f.Path) != f.Md5).Select(f => $"/platform/windows/{f.Version}/{f.Path}").ToList();
        Assert.NotEmpty(changed);

        StartAgainst(web, gamePort);
        Assert.True(File.Exists(HotEngine.FILES_PATH));
        Assert.Equal(HotConfig.Text(1, 1, 1), File.ReadAllText(HotEngine.CONFIG_PATH));
        foreach (var (path, md5, _) in listed)
        {
            Assert.Equal(md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Util.DataPath + path))));
        }
        Assert.Equal("Notice (updated)", Language.Get("MB_NOTICE")); // the full table of the downloaded language package
        Assert.Equal(web + "/serverlist", AppConst.ServerListIP);
        Assert.Equal(web + "/exception", AppConst.ExceptionCollectURL);
        Assert.NotNull(AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.loop);
        Assert.InRange(AppConst.HotUpdateTime, 0, 60);
        var events = Events();
        Assert.Equal(new[] { "BeginToDecompressFiles", "SucceedToDecompressFiles", "BeginToCheckingUpdate", "SucceedToCheckingUpdate", "ConfirmToUpdate" },
            events.Where(e => e.Contains("Decompress", StringComparison.Ordinal) || e.Contains("Checking", StringComparison.Ordinal) || e.Contains("ToUpdate", StringComparison.Ordinal)));
        Assert.Contains("SucceedToLoadTheLanguage", events);
        NoErrors();
        ToTheCity();
        // the list, then exactly the changed files, and no other request of the update server
        Assert.Equal(new[] { "/platform/windows/files.txt" }.Concat(changed), UpdateRequests());

        EndToEndRun.End(_engine);
        _engine.KeepData = true; // the second start runs on the same data folder
        _engine.Dispose();
        lock (_updateRequests)
        {
            _updateRequests.Clear();
        }
        _engine = NewEngine();
        StartAgainst(web, gamePort);
        Assert.Equal(-1f, AppConst.HotUpdateTime);
        events = Events();
        Assert.DoesNotContain("BeginToDecompressFiles", events);
        Assert.DoesNotContain("ConfirmToUpdate", events);
        Assert.Contains("SucceedToCheckingUpdate", events);
        NoErrors();
        ToTheCity();
        Assert.Equal(new[] { "/platform/windows/files.txt" }, UpdateRequests());
    }

    // From the first scene to the object "Main" of the enter-game step.
    private void StartAgainst(string web, int gamePort)
    {
        new BuildSettings { BuildType = nameof(BT.DEVELOP_SPECITFY_SERVER), DeveloperHost = web, SpecifyPort = gamePort }.Apply();
        AppConst.ResetForTests();
        FirstScene.Build(_engine.Host);
        EndToEndRun.Until(_engine, () => GameObject.Find(GameManager.MainObjectName) != null, "the enter-game step");
    }

    // The game-server login, the city, and the login hides the update screen.
    private void ToTheCity()
    {
        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic after the login");
        EndToEndRun.Until(_engine, () => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)!.HotUI == null, "the update screen to go");
    }

    private void NoErrors()
    {
        lock (_engine.Lines)
        {
            Assert.DoesNotContain(_engine.Lines, l => l.Type is LogType.Error or LogType.Exception);
        }
    }

    private List<string> Events()
    {
        const string tag = "[VornKochava SendEvent] : ";
        lock (_engine.Lines)
        {
            return _engine.Lines.Select(l => l.Text).Where(t => t.Contains(tag, StringComparison.Ordinal))
                .Select(t => t[(t.IndexOf(tag, StringComparison.Ordinal) + tag.Length)..].Replace("</color>", "")).ToList();
        }
    }

    private List<string> UpdateRequests()
    {
        lock (_updateRequests)
        {
            return _updateRequests.ToList();
        }
    }

    // The update tree's list: path, MD5 and version of each file.
    private static List<(string Path, string Md5, string Version)> ListedFiles() =>
        File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "update", "windows", "files.txt"))
            .Where(l => l.Length > 0).Select(l => l.Split('|')).Select(p => (p[0], p[1], p[2])).ToList();

    // The MD5 of each entry of the shipped archive (its list gives path and length, the bytes lie back to back).
    private Dictionary<string, string> ShippedDigests()
    {
        var digests = new Dictionary<string, string>();
        using var archive = File.OpenRead(Path.Combine(_content, "streaming.upk"));
        foreach (var line in File.ReadAllLines(Path.Combine(_content, "streaming.txt")).Where(l => l.Length > 0))
        {
            var parts = line.Split('|');
            var bytes = new byte[long.Parse(parts[1], CultureInfo.InvariantCulture)];
            archive.ReadExactly(bytes);
            digests[parts[0]] = Convert.ToHexStringLower(MD5.HashData(bytes));
        }
        return digests;
    }
}
