/*
 * Feeds pointer events into the input phase of single frames and reads the polled state after each
 * frame. Every test goes through Frame, which stores an action that the step registered in the
 * constructor runs once. Events are given in window pixels counted from the top, while positions
 * are read counted from the bottom of a screen 720 high.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Input;

/// <summary>The polled pointers: held and pressed by frame, touches in id order, the wheel of one frame, screen pixels from the bottom.</summary>
public sealed class PointerStateTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private Action? _input;

    public PointerStateTests()
    {
        _engine.Host.ScreenHeight = 720;
        // Events must arrive inside the input phase to count for that frame. The action is cleared
        // after it runs, so a later frame does not repeat it.
        _engine.Host.AddFrameStep(FramePhase.Input, () =>
        {
            _input?.Invoke();
            _input = null;
        });
    }

    public void Dispose() => _engine.Dispose();

    private PointerState Pointer => _engine.Host.Pointer;

    /// <summary>
    /// Without an action the frame passes with no input, which is how the tests see a touch come to
    /// rest and the wheel return to zero.
    /// </summary>
    private void Frame(Action? input = null)
    {
        _input = input;
        _engine.Frames(1);
    }

    [Fact]
    public void A_press_is_held_until_released_and_pressed_only_in_its_own_frame()
    {
        Frame(() => Pointer.Down(0, new Vector2(100, 20)));
        Assert.Equal((true, true, 1), (Pointer.GetMouseButton(0), Pointer.GetMouseButtonDown(0), Pointer.touchCount));
        // The y is flipped against the screen height: 720 - 20 = 700.
        Assert.Equal(new Vector3(100, 700, 0), Pointer.mousePosition);

        Frame(() => Pointer.Move(0, new Vector2(150, 30)));
        Assert.Equal((true, false), (Pointer.GetMouseButton(0), Pointer.GetMouseButtonDown(0)));
        Assert.Equal(new Vector3(150, 690, 0), Pointer.mousePosition);
        Assert.False(Pointer.GetMouseButton(1));

        Frame(() => Pointer.Up(0, new Vector2(160, 30)));
        Assert.Equal((false, false, 0), (Pointer.GetMouseButton(0), Pointer.GetMouseButtonDown(0), Pointer.touchCount));
        // Hovering moves the pointer without a touch.
        Frame(() => Pointer.Move(0, new Vector2(10, 10)));
        Assert.Equal((new Vector3(10, 710, 0), 0), (Pointer.mousePosition, Pointer.touchCount));
    }

    [Fact]
    public void A_touch_begins_in_its_frame_moves_in_the_frames_it_moves_and_rests_otherwise()
    {
        Frame(() => Pointer.Down(0, new Vector2(100, 20)));
        Assert.Equal(new Touch(0, new Vector2(100, 700), TouchPhase.Began), Pointer.GetTouch(0));
        Frame();
        Assert.Equal(TouchPhase.Stationary, Pointer.GetTouch(0).phase);
        Frame(() => Pointer.Move(0, new Vector2(120, 20)));
        Assert.Equal(new Touch(0, new Vector2(120, 700), TouchPhase.Moved), Pointer.GetTouch(0));
        Frame();
        Assert.Equal(TouchPhase.Stationary, Pointer.GetTouch(0).phase);
    }

    [Fact]
    public void Touches_come_in_id_order_and_the_wheel_counts_for_its_own_frame()
    {
        Frame(() =>
        {
            // Pointer 1 goes down before pointer 0, so order of arrival would give the opposite
            // result to order of id.
            Pointer.Down(1, new Vector2(300, 100));
            Pointer.Down(0, new Vector2(200, 100));
            Pointer.Wheel(1);
            Pointer.Wheel(2);
        });
        Assert.Equal(2, Pointer.touchCount);
        Assert.Equal([new Vector2(200, 620), new Vector2(300, 620)], [Pointer.GetTouchPosition(0), Pointer.GetTouchPosition(1)]);
        // The two wheel calls add up to 1 + 2 = 3, and the axis is a tenth of that. The comparer
        // allows for float rounding in 0.3.
        Assert.Equal((3f, 0.3f), (Pointer.mouseScrollDelta, Pointer.ScrollWheelAxis), new ApproxPair());

        Frame();
        Assert.Equal(0f, Pointer.ScrollWheelAxis);
        // No frame follows, so the release has to show in the touch count at once.
        Pointer.ReleaseAll();
        Assert.Equal(0, Pointer.touchCount);
    }

    private sealed class ApproxPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => MathF.Abs(x.Item1 - y.Item1) < 1e-6f && MathF.Abs(x.Item2 - y.Item2) < 1e-6f;

        /// <summary>
        /// Values that compare equal must share a hash code, and a constant guarantees that for a
        /// comparison by tolerance.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
