/*
 * Runs LookatCamera and LookatCamera2 on a test engine and compares their rotation with a camera's
 * after a few frames. LookatCamera finds the main camera by itself, while LookatCamera2 turns only
 * for the camera given to SetCamera. Plates start with a tilt that no camera here has, so a plate
 * that turned can be told from one that did not.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.Battle;

/// <summary>The two billboards: the camera's orientation whatever their place on screen, and nothing without a camera.</summary>
public sealed class LookatCameraTests : IDisposable
{
    private static readonly Quaternion Tilted = Transform.FromEuler(new Vector3(10f, 20f, 30f));

    private readonly ClientTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private Camera AddCamera(string tag)
    {
        var camera = new GameObject(_engine.Host, "Camera") { tag = tag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 20f, -20f);
        camera.transform.eulerAngles = new Vector3(45f, 30f, 0f);
        return camera;
    }

    /// <summary>
    /// With a camera the plate is put at depth 25 under the given screen x, so 0 and the screen
    /// width are the two edges. Without one it keeps the position it was created with.
    /// </summary>
    private T Plate<T>(Camera? camera, float screenX) where T : Component, new()
    {
        var plate = new GameObject(_engine.Host, "Plate").AddComponent<T>();
        plate.transform.rotation = Tilted;
        if (camera != null)
        {
            plate.transform.position = camera.ScreenToWorldPoint(new Vector3(screenX, 300f, 25f));
        }
        return plate;
    }

    [Fact]
    public void Two_billboards_at_opposite_screen_edges_end_with_the_camera_orientation()
    {
        var main = AddCamera(Camera.MainCameraTag);
        var other = AddCamera("Untagged");
        // The second camera gets another orientation, so a plate that followed the wrong camera
        // would fail.
        other.transform.eulerAngles = new Vector3(60f, -40f, 5f);
        var left = Plate<LookatCamera>(main, 0f);
        var right = Plate<LookatCamera>(main, _engine.Host.ScreenWidth);
        var handed = Plate<LookatCamera2>(other, 0f);
        handed.SetCamera(other);

        _engine.Frames(2);

        // Plates turned towards the camera's position would differ between the two edges; copying
        // its orientation makes them equal.
        Assert.Equal(left.transform.rotation, right.transform.rotation);
        AssertSameTurn(main.transform.rotation, left.transform.rotation);
        AssertSameTurn(other.transform.rotation, handed.transform.rotation);
    }

    [Fact]
    public void Without_a_camera_nothing_turns_until_a_main_camera_appears()
    {
        var waiting = Plate<LookatCamera>(null, 0f);
        var unset = Plate<LookatCamera2>(null, 0f);
        // Serves for both plates, since Plate gives each the same tilt.
        var before = unset.transform.rotation;

        _engine.Frames(3);
        Assert.Equal(before, waiting.transform.rotation);
        Assert.Equal(before, unset.transform.rotation);

        var main = AddCamera(Camera.MainCameraTag);
        // One frame is enough, so the plate still looks for a main camera after frames in which
        // there was none.
        _engine.Frames(1);
        AssertSameTurn(main.transform.rotation, waiting.transform.rotation);
        Assert.Equal(before, unset.transform.rotation);
        Assert.DoesNotContain(_engine.Lines, l => l.Type is LogType.Error or LogType.Warning);
    }

    // The same orientation: q and -q turn alike.
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
