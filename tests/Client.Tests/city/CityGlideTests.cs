/*
 * Starts the city camera's glides through CityMap.Inst and checks the camera's position, its field
 * of view and the noted report after a given stretch of frames. The constructor fills the city,
 * sets it up and clears the calls, so the list holds only what the test's own glide reports. A
 * glide moves only as _rig.Step plays frames; at its end the position and zoom are exact and one
 * report carries the flag passed at its start.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.City;

/// <summary>The city camera's glides to a slot or a point, their ends and their reports.</summary>
public sealed class CityGlideTests : IDisposable
{
    private readonly CityRig _rig = new();

    public CityGlideTests()
    {
        _rig.Fill();
        _rig.SetUp();
        _rig.ClearCalls();
    }

    public void Dispose() => _rig.Dispose();

    private static CityMap Map => CityMap.Inst;

    private Vector3 CameraAt => _rig.MainCamera.transform.position;

    /// <summary>
    /// The place where a glide to the slot leaves the camera, held by the slot's component.
    /// </summary>
    private static Vector3 Offset(int id) => Map.GetMapObject(id)!.component!.CameraOffset;

    /// <summary>
    /// Entering an object zooms in to 20, the other two glides end at 32. The report ends with the
    /// caller's flag, after the slot's name where there is a slot.
    /// </summary>
    public static TheoryData<string, float, string> Glides => new()
    {
        { "enter", 20, "OnCameraFocusObject slot2 f" },
        { "object", 32, "OnCameraMoveObject slot2 f" },
        { "point", 32, "OnCameraMovePos f" },
    };

    [Theory]
    [MemberData(nameof(Glides))]
    public void A_glide_ends_on_its_target_at_its_zoom_with_its_report(string kind, float zoom, string report)
    {
        var target = kind == "point" ? new Vector3(1, 9, -20) : Offset(2);
        switch (kind)
        {
            case "enter": Map.MoveCameraToEnterObject(2, "f"); break;
            case "object": Map.MoveCameraToObject(2, "f"); break;
            default: Map.MoveCameraToPos(target, "f"); break;
        }
        // Longer than the half second after which a glide snaps, so the end can be compared
        // exactly.
        _rig.Step(0.6);

        Assert.False(Map.CameraMoving);
        Assert.Equal(target, CameraAt);
        Assert.Equal(zoom, _rig.MainCamera.fieldOfView);
        Assert.Equal([report], _rig.Calls);
    }

    [Fact]
    public void Cancelling_the_focus_glides_back_over_the_last_target_at_32_with_the_earlier_flag()
    {
        var point = new Vector3(3, 8, -18);
        Map.MoveCameraToPos(point, "first");
        _rig.Step(0.6);
        // Moves the zoom off 32, so the return to it is the cancel's doing.
        _rig.TouchCamera.CamZoom = 25;
        _rig.ClearCalls();

        // The way back leads to the last point and repeats its report and flag; the 99 passed here
        // shows in neither.
        Map.CancelCameraFocus(99);
        _rig.Step(0.6);

        Assert.Equal((point, 32f), (CameraAt, _rig.MainCamera.fieldOfView));
        Assert.Equal(["OnCameraMovePos first"], _rig.Calls);
    }

    [Fact]
    public void A_glide_still_far_after_half_a_second_of_real_time_snaps_to_its_target()
    {
        var far = new Vector3(400, 10, -27);
        Map.MoveCameraToPos(far, "far");
        _rig.Step(0.4);
        Assert.True(Map.CameraMoving);
        // Still more than 1 unit away after 0.4 s, so only the snap can make the position exact
        // one moment later.
        Assert.True(Vector3.Distance(CameraAt, far) > 1);

        // The frame at or just past 0.5 s (the clock's float may fall a hair short of it at the 15th).
        _rig.Step(0.1 + 1.0 / 30);

        Assert.False(Map.CameraMoving);
        Assert.Equal(far, CameraAt);
        Assert.Equal(["OnCameraMovePos far"], _rig.Calls);
    }

    [Fact]
    public void Each_frame_of_a_glide_is_one_damped_step_and_a_fifth_of_the_way_to_the_zoom()
    {
        var start = CameraAt;
        var target = start + new Vector3(0, 0, 10);
        Map.MoveCameraToEnterObject(2, "x");
        // Replaces the focus glide before a frame has run, so neither its target nor its zoom of
        // 20 leaves a trace.
        Map.MoveCameraToPos(target, "x");
        // By hand for T = 0.1 s and dt = 1/30 s: e = 1 / (1 + 2/3 + 0.48 (2/3)^2 + 0.235 (2/3)^3) = 0.512916, the
        // offset c goes to (1 + 2/3) e c = 0.854860 c, the velocity to -6.838880 c / s; then to
        // ((0.854860 - 6.838880 / 30) + 20 * 0.854860 / 30) ... = 0.613863 c.
        _rig.Step(1.0 / 30);
        Assert.Equal(-10 * 0.854860f, CameraAt.Z - target.Z, 3);
        // The zoom starts at its target of 32, so a fifth of the gap is nothing and it stays
        // there.
        Assert.Equal(32 + (32 - 32) * 0.2f, _rig.MainCamera.fieldOfView, 3);
        _rig.Step(1.0 / 30);
        Assert.Equal(-10 * 0.613863f, CameraAt.Z - target.Z, 3);
        Assert.Equal(start.X, CameraAt.X, 4);
    }

    [Fact]
    public void The_zoom_of_a_focus_glide_closes_a_fifth_of_the_gap_each_frame()
    {
        Map.MoveCameraToEnterObject(2, "x");
        _rig.Step(1.0 / 30);
        // The gap from 32 to 20 is 12, and a fifth of it brings the zoom to 29.6. The next frame
        // takes a fifth of the remaining 9.6, giving 27.68.
        Assert.Equal(32 - 12 * 0.2f, _rig.MainCamera.fieldOfView, 3);
        _rig.Step(1.0 / 30);
        Assert.Equal(29.6f - 9.6f * 0.2f, _rig.MainCamera.fieldOfView, 3);
    }

    [Fact]
    public void A_tap_during_a_glide_does_nothing()
    {
        var model = Map.GetMapObject(3)!.component!.gameObject;
        Map.MoveCameraToPos(new Vector3(0, 10, -20), "g");

        Map.OnClick(model);
        Assert.Empty(_rig.Calls);
        // The model keeps its colour as well, so the ignored tap leaves no mark on the building.
        Assert.Equal(new Vector4(236 / 255f, 236 / 255f, 236 / 255f, 1), model.GetComponent<MeshRenderer>()!.material!.color);

        _rig.Step(0.6);
        Map.OnClick(model);
        // The same tap counts once the glide has ended, and its call comes after the glide's
        // report.
        Assert.Equal(["OnCameraMovePos g", "OnClickObject slot3"], _rig.Calls);
    }
}
