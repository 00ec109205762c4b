using System.Diagnostics;
using System.Text.RegularExpressions;
using Stavix;
using Vorn.Client.Tests.Core;
using Vorn.Engine;
using BT = VersionInfo.BUILD_TYPE;

namespace Vorn.Client.Tests.EndToEnd;

/// <summary>
/// The test peer as a process of its own, as the run command starts it, and the client headless from its first
/// scene: configuration, version check, the update step, the enter-game step with the script runtime, and on
/// through the game's entry object to the game-server login and the city logic.
/// </summary>
public sealed partial class StartUpAgainstPeerProcessTests : IDisposable
{
    private readonly Process _peer;
    private readonly ClientTestEngine _engine;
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
        _engine = new ClientTestEngine();
        GameRig.ResetStatics();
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
    }

    [GeneratedRegex(@"^TestPeer: (game server on 127\.0\.0\.1:(?<game>\d+)|web services on (?<web>http://127\.0\.0\.1:\d+))$")]
    private static partial Regex PortLine();

    // The peer's output is read as it comes, so that its log lines never fill the pipe.
    private void OnPeerLine(string? line)
    {
        var m = PortLine().Match(line ?? "");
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
    public async Task From_the_first_scene_through_start_up_and_login_to_the_city_against_the_peer_process()
    {
        var (web, gamePort) = await _ports.Task.WaitAsync(EndToEndRun.Patience);
        new BuildSettings { BuildType = nameof(BT.DEVELOP_SPECITFY_SERVER), DeveloperHost = web, SpecifyPort = gamePort }.Apply();
        AppConst.ResetForTests();

        FirstScene.Build(_engine.Host);
        EndToEndRun.Until(_engine, () => GameObject.Find(GameManager.MainObjectName) != null, "the enter-game step");
        Assert.Equal(web + "/serverlist", AppConst.ServerListIP);
        Assert.Equal(web + "/exception", AppConst.ExceptionCollectURL);
        Assert.NotNull(AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.loop);
        Assert.Contains(_engine.Lines, l => l.Text.Contains("[VornKochava SendEvent] : SucceedToLoadTheLanguage", StringComparison.Ordinal));
        lock (_engine.Lines)
        {
            Assert.DoesNotContain(_engine.Lines, l => l.Type is LogType.Error or LogType.Exception);
        }

        EndToEndRun.Until(_engine, () => EndToEndRun.InCity(_engine), "the city logic after the login");
        // The login hid the update screen.
        EndToEndRun.Until(_engine, () => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)!.HotUI == null, "the update screen to go");
    }
}
