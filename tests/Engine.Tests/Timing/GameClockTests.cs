namespace Vorn.Engine.Tests.Timing;

public class GameClockTests
{
    [Fact]
    public void Tick_count_wraps_like_a_32_bit_counter()
    {
        var source = new ManualTimeSource();
        var clock = new GameClock(source, int.MaxValue - 10);
        source.Advance(0.020);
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
}
