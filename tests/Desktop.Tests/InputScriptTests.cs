/*
 * Checks that InputScript.Parse turns text lines into steps looked up by frame, with screenshots
 * looked up separately through ShotAt, and that malformed lines raise a FormatException naming
 * file and line.
 */
using System.Numerics;
using static Vorn.Desktop.InputScript;

namespace Vorn.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Clicks_drags_and_wheel_steps_fall_on_their_frames()
    {
        var script = Parse(
        [
            "# press the button, then drag the map",
            "5 click 100 50",
            "10 drag 0 0 30 60 3   # three frames of moving",
            "20 wheel 7 8 -1.5",
            "20 screenshot shots/a.png",
        ], "steps.txt");

        // A click moves the pointer before pressing, and releases on the following frame.
        Assert.Equal([new Step(5, Kind.Move, new(100, 50)), new Step(5, Kind.Down, new(100, 50))], script.At(5));
        Assert.Equal([new Step(6, Kind.Up, new(100, 50))], script.At(6));
        Assert.Equal(Kind.Down, script.At(10)[1].Kind);
        // The press at frame 10 is followed by three equal moves of (30, 60) / 3 = (10, 20),
        // ending on the target at frame 13; the release has frame 14 to itself.
        Assert.Equal(new Vector2[] { new(10, 20), new(20, 40), new(30, 60) }, new[] { 11, 12, 13 }.Select(f => script.At(f).Single().Position));
        Assert.Equal([new Step(14, Kind.Up, new(30, 60))], script.At(14));
        Assert.Equal([new Step(20, Kind.Wheel, new(7, 8), -1.5f)], script.At(20));
        Assert.Empty(script.At(7));
        Assert.Equal("shots/a.png", script.ShotAt(20));
        Assert.Null(script.ShotAt(21));
    }

    [Theory]
    [InlineData("click 1 2")]
    [InlineData("0 click 1 2")]
    [InlineData("3 click 1")]
    [InlineData("3 tap 1 2")]
    [InlineData("3 drag 1 2 3 4 0")]
    [InlineData("3 wheel 1 2 NaN")]
    [InlineData("3 screenshot")]
    public void A_bad_line_is_refused_with_its_number(string line)
    {
        // The valid first line puts the bad one second, so the reported number is really tested.
        var e = Assert.Throws<FormatException>(() => Parse(["1 click 0 0", line], "steps.txt"));
        Assert.Contains("steps.txt line 2", e.Message);
    }
}
