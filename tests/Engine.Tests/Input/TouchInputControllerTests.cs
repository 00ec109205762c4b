/*
 * Plays scripted pointer steps through the host's UI root and compares the controller's events,
 * written as text, with an expected list. The constructor subscribes to the events and appends a
 * line for each, so both their order and their number are checked. Run turns a script such as
 * "down 100 100; up 104 103" into calls, and Gestures pairs scripts with their results.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Input;

public sealed class TouchInputControllerTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TouchInputController _input;
    private readonly List<string> _events = new();

    public TouchInputControllerTests()
    {
        _engine.Host.ScreenWidth = 1280;
        _engine.Host.ScreenHeight = 720;
        _input = new GameObject("camera").AddComponent<TouchInputController>();
        _input.OnInputClick += (p, dbl, lng) => _events.Add($"tap {p.X} {p.Y} {dbl} {lng}");
        _input.OnDragStart += (p, lng) => _events.Add($"start {p.X} {p.Y}");
        _input.OnDragUpdate += (s, c, _) => _events.Add($"update {c.X} {c.Y}");
        _input.OnDragStop += (p, _) => _events.Add($"stop {p.X} {p.Y}");
        _input.OnWheel += (p, s) => _events.Add($"wheel {s}");
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Steps are split at semicolons and their fields at spaces. A step with fewer than two numbers
    /// gets a zero position, and an unknown word is skipped without an error, so a misspelt step
    /// does nothing.
    /// </summary>
    private void Run(string steps)
    {
        var root = _engine.Host.UIRoot;
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var f = step.Split(' ');
            var p = f.Length > 2 ? new Vector2(float.Parse(f[1]), float.Parse(f[2])) : Vector2.Zero;
            switch (f[0])
            {
                case "down": root.PointerDown(0, p); break;
                case "move": root.PointerMove(0, p); break;
                case "up": root.PointerUp(0, p); break;
                case "wheel": root.Wheel(p, float.Parse(f[3])); break;
                // The whole wait passes in a single frame.
                case "wait": _engine.Frames(1, double.Parse(f[1])); break;
                case "second": root.PointerDown(1, p); root.PointerUp(1, p); break;
            }
        }
    }

    /// <summary>
    /// Expected y values are 720 minus the window y, so a release at 103 reads 617. Moving 8 pixels
    /// stays a tap and 20 starts a drag, whose start is reported at the press (100 620) and not
    /// where the threshold was crossed.
    /// </summary>
    public static TheoryData<string, string, string[]> Gestures => new()
    {
        { "a press and release in place is a tap, y counted from the bottom", "down 100 100; up 104 103", ["tap 104 617 False False"] },
        { "a press held long is a long tap", "down 100 100; wait 0.9; up 100 100", ["tap 100 620 False True"] },
        { "two quick taps: the second is a double tap", "down 10 10; up 10 10; wait 0.1; down 10 10; up 10 10", ["tap 10 710 False False", "tap 10 710 True False"] },
        { "a move within the threshold stays a tap", "down 100 100; move 108 100; up 108 100", ["tap 108 620 False False"] },
        {
            "a move past the threshold starts a drag from the press", "down 100 100; move 120 100; move 140 110; up 140 110",
            ["start 100 620", "update 120 620", "update 140 610", "stop 140 610"]
        },
        { "a second pointer is not the finger that drags", "second 5 5", [] },
        { "a wheel step over the scene", "wheel 50 50 -2", ["wheel -2"] },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Pointer_steps_the_UI_passes_on_become_taps_and_drags(string name, string steps, string[] expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        Run(steps);
        Assert.Equal(expected, _events);
        // Each script must leave the controller released, also after a drag or a second pointer.
        Assert.False(_input.IsPressed);
    }

    [Fact]
    public void A_disabled_controller_reports_nothing()
    {
        _input.enabled = false;
        Run("down 100 100; up 100 100");
        Assert.Empty(_events);
    }
}
