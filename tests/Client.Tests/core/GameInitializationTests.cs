/*
 * Drives GameInitialization by hand with chosen frame times and records its finish and fail
 * events. Create must come first for the states to advance; each tick then takes one step and
 * afterwards adds its frame to the gathered time, which is compared with the limit. No GameApp
 * listens here, so nothing resets the time unless a test does.
 */
using Vorn.Game;

namespace Vorn.Client.Tests.Core;

/// <summary>The initialization module's five states, one per tick, and its time-out.</summary>
public sealed class GameInitializationTests : IDisposable
{
    private readonly ClientTestEngine _engine = new();
    private readonly List<string> _events = new();
    private readonly GameInitialization _module;

    public GameInitializationTests()
    {
        _module = new GameInitialization(() => _events.Add("finish"), () => _events.Add("fail"));
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Expected entries read event@tick, counted from 1. The 31 s are never cleared, so the failure
    /// repeats on each tick, and on the fourth it follows the finish. In the last row 14.5 + 14.5 =
    /// 29 passes and 30 fails.
    /// </summary>
    public static TheoryData<string, float[], string[]> Runs => new()
    {
        { "thirty frames a second finish on the fourth tick", [1f / 30, 1f / 30, 1f / 30, 1f / 30, 1f / 30], ["finish@4"] },
        { "a first frame of 31 s fails at once, and on every tick while the time lasts", [31f, 1f / 30, 1f / 30, 1f / 30], ["fail@1", "fail@2", "fail@3", "finish@4", "fail@4"] },
        { "29 s in two frames then one more frame fails", [14.5f, 14.5f, 1f], ["fail@3"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Steps_one_state_per_tick_and_times_out_on_the_gathered_frame_time(string name, float[] frames, string[] expected)
    {
        _ = name;
        _module.Create();
        var seen = new List<string>();
        for (var i = 0; i < frames.Length; i++)
        {
            _events.Clear();
            _module.Tick(frames[i]);
            seen.AddRange(_events.Select(e => e + "@" + (i + 1)));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_release_resets_the_time_and_the_steps_go_on()
    {
        // Added after the constructor's handler, so "fail" is noted before the release clears the
        // time. The 31 s vanish and the three later frames leave 3/30.
        _module.InitFailEvent += () => _module.Release();
        _module.Create();

        _module.Tick(31f);
        _module.Tick(1f / 30);
        _module.Tick(1f / 30);
        _module.Tick(1f / 30);

        Assert.Equal(["fail", "finish"], _events);
        Assert.Equal(3f / 30, _module.m_dTimeOut, 5);
    }

    [Fact]
    public void A_tick_before_Create_changes_no_state_but_gathers_time()
    {
        _module.Tick(2f);

        Assert.Equal(0, (int)_module.m_eState);
        Assert.Equal(2, _module.m_dTimeOut);
        Assert.Empty(_events);
    }

    [Fact]
    public void Once_done_it_gathers_no_more_time()
    {
        _module.Create();
        for (var i = 0; i < 4; i++)
        {
            _module.Tick(1f);
        }
        // The finishing tick still counted its second, giving 4; the 100 s after it neither add up
        // nor cause a failure.
        _module.Tick(100f);

        Assert.Equal(4, _module.m_dTimeOut);
        Assert.Equal(["finish"], _events);
    }
}
