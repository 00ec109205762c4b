/*
 * Feeds scripted touches and wheel turns to a MobileRTSCam and checks where its root and camera go
 * and which notices its listener gets. Step turns a command string into actions queued in _next;
 * the frame step added by the constructor runs them in the input phase and empties the queue. Each
 * action feeds both the polled pointer and the UI root, so the rig can tell a press on the UI from
 * one on the ground. Recorder writes the notices into _notices, which Notices joins into one
 * string to compare.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using ZK;

namespace Vorn.Client.Tests.Battle;

/// <summary>
/// The camera rig over pointers fed as the desktop feeds them (the engine's polled state and the UI root, in
/// the input phase of each frame) and a real engine camera, one frame per step on the test clock.
/// </summary>
public sealed class MobileRTSCamTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly ClientTestEngine _engine = new();
    /// <summary>
    /// Actions waiting for the next input phase. Commands ending in "with" leave theirs here, so
    /// that two touches change in the same frame.
    /// </summary>
    private readonly List<Action> _next = new();
    private readonly List<string> _notices = new();
    private readonly MobileRTSCam _rig;
    private readonly Transform _root;

    public MobileRTSCamTests()
    {
        var host = _engine.Host;
        host.ScreenWidth = Width;
        host.ScreenHeight = Height;
        host.AddFrameStep(FramePhase.Input, () =>
        {
            foreach (var step in _next)
            {
                step();
            }
            // Emptied once run, so an action is fed in one frame only and a "wait" adds no input.
            _next.Clear();
        });
        // The rig's root stands on the ground looking down at 50 degrees; the camera sits 30 behind it.
        var rootObject = new GameObject(host, "CameraRoot");
        _root = rootObject.transform;
        _root.eulerAngles = new Vector3(50f, 0f, 0f);
        var cameraObject = new GameObject(host, "Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.SetParent(_root, false);
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -30f);
        var rigObject = new GameObject(host, "Rig");
        // Kept inactive until the camera, the root and the listener are set, so the component does
        // not start without them.
        rigObject.SetActive(false);
        _rig = rigObject.AddComponent<MobileRTSCam>();
        _rig.trCamera = cameraObject.transform;
        _rig.trCameraRoot = _root;
        _rig.Listner = new Recorder(_notices);
        rigObject.SetActive(true);
        // A toolkit panel over the top left corner of the window.
        var panel = new UIGraph { Name = "panel" };
        // Covers window y from 0 to 200, which is 520 to 720 in the camera's pixels. The tests'
        // point 100 620 is window (100, 100), on the panel.
        panel.SetSize(200, 200);
        panel.DrawRect(0, UIColor.Clear, UIColor.White);
        host.UIRoot.AddChild(panel);
    }

    public void Dispose() => _engine.Dispose();

    // Screen pixels of the rig's camera (origin bottom left) as the window reports them (origin top left).
    private static Vector2 Window(float x, float y) => new(x, Height - y);

    // Commands, one frame each unless it ends in "with" (then the next command joins its frame): "down X Y",
    // "move X Y", "up X Y" (touch 0; "down1" and so on for touch 1), "wheel X Y STEPS", "wait FRAMES", and
    // "at X Z", which puts the root there before the next frame. Points are the camera's screen pixels.
    private void Step(string commands)
    {
        var pointer = _engine.Host.Pointer;
        var ui = _engine.Host.UIRoot;
        foreach (var command in commands.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var part = command.Split(' ');
            float Num(int i) => float.Parse(part[i], System.Globalization.CultureInfo.InvariantCulture);
            var id = part[0].EndsWith('1') ? 1 : 0;
            // The queued actions run later, in the frame, so they capture this command's own id
            // and point, which are declared inside the loop.
            var p = part.Length > 2 ? Window(Num(1), Num(2)) : Vector2.Zero;
            switch (part[0].TrimEnd('1'))
            {
                case "down": _next.Add(() => { pointer.Down(id, p); ui.PointerDown(id, p); }); break;
                case "move": _next.Add(() => { pointer.Move(id, p); ui.PointerMove(id, p); }); break;
                case "up": _next.Add(() => { pointer.Up(id, p); ui.PointerUp(id, p); }); break;
                case "wheel":
                    var steps = Num(3);
                    _next.Add(() => { pointer.Move(0, p); pointer.Wheel(steps); ui.Wheel(p, steps); });
                    break;
                // One frame less than asked, because the shared step below plays the last: "wait
                // 18" is 17 + 1.
                case "wait": _engine.Frames((int)Num(1) - 1); break;
                // Skips the shared step, so the root is moved without a frame being played.
                case "at": _root.position = new Vector3(Num(1), 0f, Num(2)); continue;
                default: throw new ArgumentException(command);
            }
            if (part[^1] != "with")
            {
                _engine.Frames(1);
            }
        }
    }

    // The ground point under a screen point, in the world.
    private Vector3 Ground(float x, float y)
    {
        // Follows the ray to height 0. For the screen's centre at the start, the camera is 30 sin
        // 50° = 22.98 high and the ray falls 0.766 per unit, so the distance is 30 and the point
        // is the root itself.
        var ray = Camera.main!.ScreenPointToRay(new Vector3(x, y, 0));
        return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
    }

    private string Notices => string.Join(" ", _notices);

    [Fact]
    public void A_still_press_of_0_6_s_reports_one_long_press_and_still_a_tap()
    {
        // 18 frames at 30 to the second are the 0.6 s of the press. The long press does not use
        // the press up: the release still reports a Touch.
        Step("down 640 360; wait 18; up 640 360");

        Assert.Equal("TouchDown LongPress TouchUp Touch", Notices);
        Assert.Equal(Vector3.Zero, _root.position);
    }

    [Fact]
    public void Nine_pixel_steps_move_the_root_only_past_10_pixels_and_then_the_whole_way_since_the_press()
    {
        var pressed = Ground(640, 360);
        Step("down 640 360");
        var roots = new List<Vector3>();
        for (var i = 1; i <= 4; i++)
        {
            Step($"move {640 + 9 * i} 360");
            roots.Add(_root.position);
        }

        // The offsets since the press are 9, 18, 27 and 36. 9 is under the limit and 18 passes it;
        // 27 is only 9 from the last move, so the root waits, and 36 is 18 from it. A Drag is
        // still noted at 27, hence three Drags for two moves of the root.
        Assert.Equal(Vector3.Zero, roots[0]);
        Assert.NotEqual(Vector3.Zero, roots[1]);
        Assert.Equal(roots[1], roots[2]);
        Assert.NotEqual(roots[2], roots[3]);
        // Where it moves, the ground point of the press is back under the finger.
        AssertNear(pressed, Ground(640 + 36, 360));
        Assert.Equal("TouchDown DragStart Drag Drag Drag", Notices);
    }

    /// <summary>
    /// Ways to push the root against the border, by finger, by glide and by zoom. Zooming towards a
    /// point near the screen's edge shifts the root that way, so it starts at 28, close to the
    /// limit of 30.
    /// </summary>
    public static TheoryData<string, string> Clamped => new()
    {
        { "a long drag", "down 640 360; move 1270 700; move 1270 700" },
        { "inertia after a fast drag", "down 100 360; move 700 360; move 1270 360; up 1270 360; wait 60" },
        { "zooming in at the right edge near the border", "at 28 0; wheel 1279 360 50" },
        { "zooming in at the bottom left corner near the border", "at -28 -28; wheel 1 1 50" },
    };

    [Theory]
    [MemberData(nameof(Clamped))]
    public void With_the_border_on_the_root_stays_inside_the_rectangle(string what, string steps)
    {
        Step(steps);

        var p = _root.position;
        Assert.True(p.X is >= -30f and <= 30f && p.Z is >= -30f and <= 30f, $"{what}: {p}");
        // At least one coordinate must lie exactly on the border; otherwise a case that never got
        // there would pass without testing the clamp.
        Assert.True(p.X is -30f or 30f || p.Z is -30f or 30f, $"{what} reaches the border: {p}");
        Assert.InRange(_rig.zoomCurrent, 20f, 50f);
    }

    [Fact]
    public void A_released_fast_drag_glides_on_and_comes_to_rest()
    {
        Step("down 640 360; move 660 360; move 680 360; up 680 360");
        var released = _root.position;
        Step("wait 2");
        var gliding = _root.position;
        Step("wait 60");
        var rest = _root.position;
        Step("wait 5");

        // The finger went right, pulling the ground with it, so the root goes on towards smaller
        // X.
        Assert.True(gliding.X < released.X, $"{released} -> {gliding}");
        // Exact equality: the glide must end, not merely become slow.
        Assert.Equal(rest, _root.position);
        Assert.Equal("TouchDown DragStart Drag Drag TouchUp DragEnd", Notices);
    }

    [Fact]
    public void One_wheel_notch_zooms_from_30_to_29_8_keeping_the_ground_point_under_the_pointer()
    {
        var under = Ground(900, 200);
        Step("wheel 900 200 1");

        // A notch is worth 0.2 of zoom and is reported as 0.1. The camera's local Z is the zoom
        // with its sign turned.
        Assert.Equal(29.8f, _rig.zoomCurrent, 4);
        Assert.Equal(-29.8f, _rig.trCamera!.localPosition.Z, 4);
        AssertNear(under, Ground(900, 200));
        Assert.Equal("Wheel 0.1", Notices);

        // 100 notches would take off 20 and leave 9.8, so the zoom stops at 20; 300 the other way
        // would add 60 and it stops at 50.
        Step("wheel 900 200 100");
        Assert.Equal(20f, _rig.zoomCurrent);
        Step("wheel 900 200 -300");
        Assert.Equal(50f, _rig.zoomCurrent);
    }

    /// <summary>
    /// The fingers start 100 px apart and a pixel of spread is worth 0.1. Ending 200 apart takes 40
    /// to 30; ending 500 apart would take it to 0, so it stops at 20. In the last case the spread
    /// stays 100.
    /// </summary>
    public static TheoryData<string, string, float> Pinches => new()
    {
        { "spreading 100 px wider comes 10 closer", "down 590 360 with; down1 690 360; move 565 360 with; move1 715 360; move 540 360 with; move1 740 360", 30f },
        { "never below the limit", "down 590 360 with; down1 690 360; move 390 360 with; move1 890 360", 20f },
        { "parallel fingers moving up change nothing", "down 590 360 with; down1 690 360; move 590 380 with; move1 690 380; move 590 420 with; move1 690 420", 40f },
    };

    [Theory]
    [MemberData(nameof(Pinches))]
    public void Two_fingers_zoom_by_their_spread_unless_they_move_up_together(string what, string steps, float zoom)
    {
        _rig.SetCameraZoom(40f);
        Step(steps);

        Assert.Equal(zoom, _rig.zoomCurrent, 4);
        // 40 is the starting zoom, so it marks the parallel case, where the root must not move
        // either.
        if (zoom == 40f)
        {
            Assert.Equal(Vector3.Zero, _root.position);
        }
        // Panning is off while two fingers are down and is back once both are lifted.
        Assert.False(_rig.camPanningUse, what);
        Step("up1 740 360");
        Step("up 540 360");
        Assert.True(_rig.camPanningUse);
    }

    [Fact]
    public void A_press_that_starts_on_the_toolkits_ui_is_not_seen()
    {
        // The press is on the panel and the moves leave it. Where the touch began decides, so not
        // even the later points on open ground are reported.
        Step("down 100 620; move 400 400; move 700 300; up 700 300");

        Assert.Equal("", Notices);
        Assert.Equal(Vector3.Zero, _root.position);
    }

    [Fact]
    public void A_drag_released_over_the_toolkits_ui_ends_without_inertia()
    {
        // The reverse case: the press is on open ground, so the drag is followed to its end, but
        // lifting over the panel gives no glide.
        Step("down 700 300; move 400 400; move 100 620; up 100 620");
        var released = _root.position;
        Step("wait 10");

        Assert.Equal("TouchDown DragStart Drag Drag TouchUp DragEnd", Notices);
        Assert.NotEqual(Vector3.Zero, released);
        Assert.Equal(released, _root.position);
    }

    /// <summary>
    /// Points that went through the camera's projection and back differ by rounding, hence a
    /// tolerance of a thousandth of a unit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private sealed class Recorder(List<string> notices) : MobileRTSCamListner
    {
        public void OnTouchDown(Ray ray) => notices.Add("TouchDown");

        public void OnTouchUp(Ray ray) => notices.Add("TouchUp");

        public void OnTouch(Ray ray) => notices.Add("Touch");

        public void OnDragStart(Ray ray) => notices.Add("DragStart");

        public void OnDragEnd(Ray ray) => notices.Add("DragEnd");

        public void OnDrag(Ray ray) => notices.Add("Drag");

        public void OnLongPress(Ray ray) => notices.Add("LongPress");

        public void OnMouseWheel(float fValue)
        {
            // A value of 0 is no turn and is left out, so it cannot slip into the strings the
            // tests compare.
            if (fValue != 0)
            {
                notices.Add("Wheel " + fValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }
}
