/*
 * Checks GameClock against a time source moved by hand, so the expected values follow from the
 * seconds given to Advance. The tick count is read without starting a frame; delta times and the
 * frame count are read after BeginFrame.
 */
namespace Vorn.Engine.Tests.Timing;

public class GameClockTests
{
    [Fact]
    public void Tick_count_wraps_like_a_32_bit_counter()
    {
        var source = new ManualTimeSource();
        var clock = new GameClock(source, int.MaxValue - 10);
        source.Advance(0.020);
        // 20 ms carry the start value 20 ticks on: ten reach int.MaxValue, the next wraps to
        // int.MinValue, and the other nine give MinValue + 9.
        Assert.Equal(int.MinValue + 9, clock.TickCount);
    }

    [Fact]
    public void Frame_delta_is_capped_and_scaled_while_real_time_is_not()
    {
        var source = new ManualTimeSource();
        var clock = new GameClock(source, 0) { timeScale = 0.5f };
        source.Advance(5);
        clock.BeginFrame();
        Assert.Equal(GameClock.MaximumDeltaTime, clock.unscaledDeltaTime, 5);
        Assert.Equal(GameClock.MaximumDeltaTime / 2, clock.deltaTime, 5);
        Assert.Equal(5f, clock.realtimeSinceStartup, 5);
        Assert.Equal(1, clock.frameCount);
    }

    [Fact]
    public void The_smoothed_delta_follows_steady_frames_and_takes_a_slow_one_only_in_part()
    {
        var source = new ManualTimeSource();
        var clock = new GameClock(source, 0);
        for (var i = 0; i < 3; i++)
        {
            source.Advance(0.02);
            clock.BeginFrame();
        }
        Assert.Equal(0.02f, clock.smoothDeltaTime, 5);

        source.Advance(0.12);
        clock.BeginFrame();
        Assert.Equal(0.12f, clock.deltaTime, 5);
        Assert.InRange(clock.smoothDeltaTime, 0.021f, 0.06f);
    }
}
