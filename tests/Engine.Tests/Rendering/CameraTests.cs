/*
 * Checks how a camera turns world points into pixels and back, how its projection matrices map
 * depth and view size, which camera counts as the main one, and how billboards and layer masks
 * depend on a camera. Each test creates its TestEngine first, because MakeCamera builds on that
 * engine's host and the static Camera.main and Camera.allCameras are read without naming an
 * engine. MakeCamera supplies an 800 by 400 screen and a camera pitched by 45 degrees, and the
 * tests then change what they need. Results that pass through float matrices are compared with a
 * tolerance.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tag decides whether the camera can become Camera.main. The default leaves it out, so a
    /// test that wants a main camera must pass Camera.MainCameraTag.
    /// </summary>
    private static Camera MakeCamera(TestEngine engine, bool orthographic, string tag = "Untagged")
    {
        engine.Host.ScreenWidth = 800;
        engine.Host.ScreenHeight = 400;
        var go = new GameObject(engine.Host, "cam") { tag = tag };
        go.transform.position = new Vector3(-2, 10, -27);
        go.transform.eulerAngles = new Vector3(45, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 8;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void World_points_land_on_the_screen_as_seen_from_the_camera(bool orthographic)
    {
        using var engine = new TestEngine();
        var camera = MakeCamera(engine, orthographic);
        var t = camera.transform;
        // A point straight ahead must land on the middle of the 800 by 400 screen, (400, 200),
        // with its distance of 20 as the depth, whichever projection is used.
        var ahead = t.position + t.forward * 20;

        var centre = camera.WorldToScreenPoint(ahead);
        Assert.Equal(400, centre.X, 2);
        Assert.Equal(200, centre.Y, 2);
        Assert.Equal(20, centre.Z, 3);
        // +x is right of centre, world up above it (screen origin at the bottom left).
        Assert.True(camera.WorldToScreenPoint(ahead + Vector3.UnitX).X > 401);
        // The camera's own up axis is used here, since the pitch makes world up differ from the
        // vertical of the picture.
        var up = Vector3.Transform(Vector3.UnitY, t.rotation);
        Assert.True(camera.WorldToScreenPoint(ahead + up).Y > 201);

        // A screen point and its depth lead back to the same world point, and its ray passes through it.
        var point = ahead + new Vector3(3, -1, 2);
        var screen = camera.WorldToScreenPoint(point);
        AssertClose(point, camera.ScreenToWorldPoint(screen));
        var ray = camera.ScreenPointToRay(screen);
        // The dot product is the distance along the ray to the foot of the perpendicular from the
        // point. GetPoint gives the point back only if the ray really passes through it and its
        // direction has unit length.
        var along = Vector3.Dot(point - ray.origin, ray.direction);
        AssertClose(point, ray.GetPoint(along));
        Assert.True(Vector3.Dot(ray.origin - t.position, t.forward) > 0.29f); // starts on the near plane
    }

    [Fact]
    public void The_projections_map_the_clip_planes_and_the_view_size()
    {
        using var engine = new TestEngine();
        var camera = MakeCamera(engine, orthographic: true);
        camera.nearClipPlane = 1;
        camera.farClipPlane = 101;
        var p = camera.projectionMatrix;
        // An orthographic projection leaves W at 1, so the results are read without dividing. View
        // depth 1 maps to -1 and depth 101 to 1.
        Assert.Equal(-1, Vector4.Transform(new Vector4(0, 0, 1, 1), p).Z, 4);
        Assert.Equal(1, Vector4.Transform(new Vector4(0, 0, 101, 1), p).Z, 4);
        // Orthographic: half the height is the size, the width follows the aspect (2:1 here).
        Assert.Equal(1, Vector4.Transform(new Vector4(0, 8, 50, 1), p).Y, 4);
        // The half width is 8 * 800 / 400 = 16, so x = 16 lies on the right edge.
        Assert.Equal(1, Vector4.Transform(new Vector4(16, 0, 50, 1), p).X, 4);

        camera.orthographic = false;
        camera.fieldOfView = 90;
        var q = camera.projectionMatrix;
        // Perspective puts the depth into W, so the results must be divided by it. With a 90
        // degree field of view the half height at depth 1 is tan(45°) = 1.
        var near = Vector4.Transform(new Vector4(0, 1, 1, 1), q);
        Assert.Equal(-1, near.Z / near.W, 4);
        Assert.Equal(1, near.Y / near.W, 4); // 45 degrees up is the top edge
        var far = Vector4.Transform(new Vector4(0, 0, 101, 1), q);
        Assert.Equal(1, far.Z / far.W, 4);
        // A target texture gives the camera its own pixel size.
        camera.targetTexture = new RenderTexture(64, 32);
        // The middle of a 64 pixel wide target is 32; it would be 400 if the screen size were
        // still used.
        Assert.Equal(32, camera.WorldToScreenPoint(camera.transform.position + camera.transform.forward * 5).X, 2);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_MainCamera()
    {
        using var engine = new TestEngine();
        Assert.Null(Camera.main);
        var other = MakeCamera(engine, false);
        // Created after an untagged camera, so being first in line is not enough: the tag has to
        // match.
        var main = MakeCamera(engine, false, Camera.MainCameraTag);
        Assert.Same(main, Camera.main);
        Assert.Equal(2, Camera.allCameras.Length);
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        main.gameObject.SetActive(true);
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras, other);
        main.Render(); // a disabled camera still draws on request
        Assert.Equal(1, main.RenderRequests);
    }

    [Fact]
    public void A_billboard_turns_to_the_main_camera_and_layers_stay_within_0_to_31()
    {
        using var engine = new TestEngine();
        var camera = MakeCamera(engine, false, Camera.MainCameraTag);
        var plate = new GameObject(engine.Host, "plate");
        plate.AddComponent<Billboard>();
        var text = plate.AddComponent<TextPlate>();
        engine.Frames(1);
        Assert.True(Quaternion.Dot(camera.transform.rotation, plate.transform.rotation) > 0.9999f);

        // The version counts real changes of the text: two assignments of the same string raise it
        // once.
        var version = text.Version;
        text.text = "Castle";
        text.text = "Castle";
        Assert.Equal(version + 1, text.Version);

        plate.layer = 31;
        // An index of 32 is ignored rather than clamped or thrown, so the layer keeps its earlier
        // value of 31.
        plate.layer = 32;
        Assert.Equal(31, plate.layer);
        Assert.True(text.IsVisibleTo(camera));
        // Clears bit 31 of the mask and leaves the other layers visible, which hides the plate on
        // layer 31.
        camera.cullingMask = ~(1 << 31);
        Assert.False(text.IsVisibleTo(camera));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
