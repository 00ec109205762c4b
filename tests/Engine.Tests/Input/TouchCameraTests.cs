/*
 * Drives a tilted camera through the host's UI root with presses, moves and wheel steps, and
 * checks where it ends up. The events pass through a touch input controller on the same game
 * object, which the touch camera depends on for its gestures. Panning and zooming by height are
 * judged by which ground point lies under a screen position, so the tests need not know the
 * camera's path. Zooming by field of view must leave the position alone.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Input;

public sealed class TouchCameraTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly Camera _camera;
    private readonly TouchCamera _touch;

    public TouchCameraTests()
    {
        _engine.Host.ScreenWidth = 1280;
        _engine.Host.ScreenHeight = 720;
        var go = new GameObject("camera") { tag = Camera.MainCameraTag };
        go.transform.localEulerAngles = new Vector3(50, 0, 0);
        // The height of 20 is the starting zoom, midway between the limits of 10 and 30 set below.
        go.transform.position = new Vector3(10, 20, -5);
        _camera = go.AddComponent<Camera>();
        go.AddComponent<TouchInputController>();
        _touch = go.AddComponent<TouchCamera>();
        _touch.CamZoomMin = 10;
        _touch.CamZoomMax = 30;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Takes a window y counted from the top and flips it for the camera's screen space. It throws
    /// if the view ray meets no ground.
    /// </summary>
    private Vector3 GroundAt(float x, float windowY) => _touch.Ground(_camera, new Vector3(x, 720 - windowY, 0))!.Value;

    /// <summary>
    /// Presses at the first point, moves through the rest and lifts at the last. The path needs at
    /// least one point.
    /// </summary>
    private void Drag(params (float X, float Y)[] path)
    {
        var root = _engine.Host.UIRoot;
        root.PointerDown(0, new Vector2(path[0].X, path[0].Y));
        foreach (var (x, y) in path.Skip(1))
        {
            root.PointerMove(0, new Vector2(x, y));
        }
        root.PointerUp(0, new Vector2(path[^1].X, path[^1].Y));
    }

    [Fact]
    public void A_drag_keeps_the_ground_point_under_the_finger()
    {
        var grabbed = GroundAt(640, 360);
        // The point grabbed at the press must lie under the finger at the end, so the distance
        // moved before the drag is recognised must not be lost.
        Drag((640, 360), (660, 360), (700, 330), (760, 300));
        var now = GroundAt(760, 300);
        Assert.True(Vector3.Distance(grabbed, now) < 1e-3f, $"{grabbed} moved to {now}");
        Assert.Equal(20f, _camera.transform.position.Y, 4);
    }

    [Fact]
    public void While_suspended_a_drag_leaves_the_camera_and_lifting_the_finger_clears_the_flag()
    {
        var before = _camera.transform.position;
        _touch.DragSuspended = true;
        Drag((640, 360), (700, 360), (760, 360));
        Assert.Equal(before, _camera.transform.position);
        Assert.False(_touch.DragSuspended);
        // The same drag now moves the camera, which shows that the flag alone held it still.
        Drag((640, 360), (700, 360), (760, 360));
        Assert.NotEqual(before, _camera.transform.position);
    }

    [Fact]
    public void A_flag_set_by_a_tap_handler_is_cleared_when_that_finger_lifts()
    {
        // A tap is reported while the finger lifts, so the flag is set during the release itself.
        // It must be cleared after the click handlers have run, or the next drag would be ignored.
        _engine.Host.Scenes.Find("camera")!.GetComponent<TouchInputController>()!.OnInputClick += (_, _, _) => _touch.DragSuspended = true;
        var root = _engine.Host.UIRoot;
        root.PointerDown(0, new Vector2(5, 5));
        root.PointerUp(0, new Vector2(5, 5));
        Assert.False(_touch.DragSuspended);
    }

    /// <summary>
    /// Each step changes the height by 2 from 20, then the limits apply: 3 steps give 14, while 10
    /// steps would give 0 and stop at 10.
    /// </summary>
    [Theory]
    [InlineData(1, 18)]
    [InlineData(3, 14)]
    [InlineData(10, 10)]
    [InlineData(-2, 24)]
    [InlineData(-10, 30)]
    public void The_wheel_zooms_along_the_view_within_the_height_limits(float steps, float height)
    {
        var centre = GroundAt(640, 360);
        _engine.Host.UIRoot.Wheel(new Vector2(640, 360), steps);
        Assert.Equal(height, _touch.CamZoom, 3);
        var after = GroundAt(640, 360);
        Assert.True(Vector3.Distance(centre, after) < 1e-2f, $"{centre} moved to {after}");
    }

    /// <summary>
    /// Each step changes the angle by 2 degrees from 30: -3 steps give 36, and 20 steps would give
    /// -10 and stop at 15.
    /// </summary>
    [Theory]
    [InlineData(1, 28)]
    [InlineData(-3, 36)]
    [InlineData(20, 15)]
    [InlineData(-20, 45)]
    public void By_field_of_view_the_wheel_zooms_within_the_limits_and_leaves_the_camera_in_place(float steps, float fieldOfView)
    {
        _touch.ZoomByFieldOfView = true;
        _touch.CamZoomMin = 15;
        _touch.CamZoomMax = 45;
        _touch.CamZoom = 30;
        var at = _camera.transform.position;
        _engine.Host.UIRoot.Wheel(new Vector2(640, 360), steps);
        Assert.Equal((fieldOfView, fieldOfView), (_touch.CamZoom, _camera.fieldOfView));
        Assert.Equal(at, _camera.transform.position);
    }

    [Fact]
    public void A_disabled_touch_camera_neither_pans_nor_zooms()
    {
        var before = _camera.transform.position;
        _touch.enabled = false;
        Drag((640, 360), (700, 360), (760, 360));
        _engine.Host.UIRoot.Wheel(new Vector2(640, 360), 3);
        Assert.Equal(before, _camera.transform.position);
        _touch.enabled = true;
        Drag((640, 360), (700, 360), (760, 360));
        Assert.NotEqual(before, _camera.transform.position);
    }
}
