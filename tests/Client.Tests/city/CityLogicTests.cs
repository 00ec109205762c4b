/*
 * Takes the city logic through loading a level, the flight round the city, taps and the invasion
 * cut-scene, using a CityRig that notes script calls. Most tests fill the city and then either
 * call OnLevelLoaded themselves or use the rig's SetUp, clearing the calls before the part they
 * check. Map.initialization tells whether the city has been set up, which the flight puts off by 5
 * s. The flight and the cut-scene advance only as the rig steps frames, and models loaded on the
 * way are awaited separately.
 */
using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game;

namespace Vorn.Client.Tests.City;

/// <summary>The city logic's level-loaded steps, its intro flight, its taps and its invasion cut-scene.</summary>
public sealed class CityLogicTests
{
    private static CityMap Map => CityMap.Inst;

    /// <summary>
    /// The clips the flight may use. The test asks that exactly one of them plays, whichever it is.
    /// </summary>
    private static readonly string[] Flights = ["guide_aroundlookcity_1", "guide_aroundlookcity_2", "guide_aroundlookcity_3"];

    [Fact]
    public void The_first_load_after_the_guide_reports_once_flies_round_the_city_and_sets_it_up_5_s_later()
    {
        using var rig = new CityRig(guidePart: CityLogic.GuideDone);
        // The flight needs this flag unset and the guide done. The time set below is reported once
        // and then becomes -1.
        rig.City.m_bCityCamAni = false;
        AppConst.InitGameTime = 0.01f;
        rig.Fill();
        rig.ClearCalls();

        rig.City.OnLevelLoaded(0);

        var report = Assert.Single(rig.Net.Sent).Msg;
        Assert.Equal((508, 1), (report.MessageID, report.SessionID));
        Assert.Equal(-1f, AppConst.InitGameTime);
        // Only the calls that tell the order are compared: the interface is hidden at once, and
        // the scripts' OnLevelLoaded has to wait for the flight.
        Assert.Equal(["VisibleUI false"], rig.Calls.Where(c => c.StartsWith("VisibleUI", StringComparison.Ordinal) || c.StartsWith("OnLevelLoaded", StringComparison.Ordinal) || c == "ShowMask"));
        var animation = rig.MainCamera.GetComponent<Animation>()!;
        Assert.Single(Flights, animation.IsPlaying);
        Assert.True(rig.Host.UIRoot.TouchDisabled);
        Assert.False(rig.TouchCamera.enabled);
        Assert.False(Map.initialization);

        // 4.9 s is just short of the flight's end and the next 0.2 s passes it, so the set-up is
        // pinned to 5 s.
        rig.Step(4.9);
        Assert.False(Map.initialization);
        rig.Step(0.2);
        Assert.True(Map.initialization);
        Assert.False(rig.Host.UIRoot.TouchDisabled);
        Assert.True(rig.TouchCamera.enabled);
        Assert.Equal(["VisibleUI false", "VisibleUI true", "OnLevelLoaded 0"], rig.Calls.Where(c => c.StartsWith("VisibleUI", StringComparison.Ordinal) || c.StartsWith("OnLevelLoaded", StringComparison.Ordinal)));
        // The flight ends where the camera rests.
        Assert.Equal(new Vector3(-2, 10, -27), rig.MainCamera.transform.position);

        // Leaving and loading again: the flight and the report belong to the first load, so Sent
        // still holds one message and the city is set up at once.
        rig.City.Release();
        rig.LoadScene();
        rig.ClearCalls();
        rig.City.OnLevelLoaded(0);
        Assert.Single(rig.Net.Sent);
        Assert.True(Map.initialization);
        Assert.Equal(["OnLevelLoaded 0"], rig.Calls.Where(c => c.StartsWith("VisibleUI", StringComparison.Ordinal) || c.StartsWith("OnLevelLoaded", StringComparison.Ordinal) || c == "ShowMask"));
        Assert.False(rig.MainCamera.GetComponent<Animation>()!.isPlaying);
    }

    /// <summary>
    /// Guide part, the flag before the first load, and the masks expected over two loads. With the
    /// guide at 12 and the flag unset each load shows one, making 2; with the flag set there is
    /// none.
    /// </summary>
    public static TheoryData<int, bool, int> Guides => new()
    {
        { 12, false, 2 },
        { 12, true, 0 },
        { CityLogic.GuideDone, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Guides))]
    public void Without_the_flight_every_load_sets_the_city_up_at_once_and_shows_the_guide_mask_while_the_guide_runs(int guidePart, bool camAniSetFirst, int masks)
    {
        using var rig = new CityRig(guidePart: guidePart);
        rig.City.CityCamAni = camAniSetFirst;
        rig.Fill();
        // Two loads, so a mask shown on every load can be told from one shown only once.
        for (var load = 0; load < 2; load++)
        {
            rig.City.Release();
            rig.LoadScene();
            rig.City.OnLevelLoaded(0);
            Assert.True(Map.initialization);
            Assert.False(rig.MainCamera.GetComponent<Animation>()!.isPlaying);
        }
        Assert.Equal(masks, rig.Calls.Count(c => c == "ShowMask"));
        Assert.Equal(2, rig.Calls.Count(c => c == "OnLevelLoaded 0"));
        Assert.DoesNotContain("VisibleUI false", rig.Calls);
    }

    public static TheoryData<string, string?> Taps => new()
    {
        { "pos_2", "OnClickObject slot2" },
        { "Gift", "OnClickGiftModel" },
        { "Balloon", "OnClickFlayBalloon" },
        { "Hunt", "OnClickHuntInCity" },
        { "ground", null },
        { "sky", null },
    };

    /// <summary>
    /// The world point to tap. The building is hit 0.3 above its base, "ground" is a spot at height
    /// 0, and "sky" lies high up behind the city; the others are found by name.
    /// </summary>
    private static Vector3 TapPoint(string target) => target switch
    {
        "pos_2" => Map.GetMapObject(2)!.component!.transform.position + new Vector3(0, 0.3f, 0),
        "ground" => new Vector3(-2, 0, -10.5f),
        "sky" => new Vector3(-2, 40, 30),
        _ => GameObject.Find(target)!.transform.position,
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_goes_by_the_tag_of_what_it_hits(string target, string? call)
    {
        using var rig = new CityRig();
        rig.Fill();
        rig.SetUp();
        rig.ClearCalls();

        // The tap goes in as a window point and reaches the object through the camera, so this
        // covers the hit test as well as the choice by tag.
        rig.Tap(rig.WindowPoint(TapPoint(target)));

        Assert.Equal(call == null ? [] : [call], rig.Calls);
    }

    [Fact]
    public void A_tap_on_the_UI_or_with_the_formation_ground_up_does_not_reach_the_buildings()
    {
        using var rig = new CityRig();
        rig.Fill();
        rig.SetUp();
        rig.ClearCalls();
        var building = rig.WindowPoint(TapPoint("pos_2"));

        // A touchable shape over the tapped point takes the touch before the city sees it. It is
        // removed again so that the next taps get through.
        var cover = new UIGraph { Touchable = true };
        cover.SetSize(2048, 1152);
        cover.DrawRect(0, UIColor.Black, UIColor.Black);
        rig.Host.UIRoot.AddChild(cover);
        rig.Tap(building);
        Assert.Empty(rig.Calls);
        cover.RemoveFromParent();

        // With the ground up a tap on a building, which is no land, and a tap on nothing only have the
        // formation page check its function panel.
        rig.City.formationManager!.isShow = true;
        rig.Tap(building);
        rig.Tap(rig.WindowPoint(TapPoint("sky")));
        Assert.Equal(["CheckFuncPanel", "CheckFuncPanel"], rig.Calls);
        rig.ClearCalls();

        // Hiding it brings the HUD back.
        rig.City.HideFormationGround();
        Assert.Equal(["VisibleUI true"], rig.Calls);
    }

    [Fact]
    public void The_invasion_cut_scene_shows_the_guide_model_and_the_poster_then_puts_the_camera_at_its_end_pose()
    {
        using var rig = new CityRig();
        rig.Fill();
        rig.SetUp();
        rig.ClearCalls();
        // Put somewhere else first, so the pose checked at the end can only come from the
        // cut-scene.
        rig.MainCamera.transform.position = new Vector3(5, 5, 5);

        rig.City.PlayDeathClawAnimation();
        Assert.True(rig.MainCamera.GetComponent<Animation>()!.IsPlaying(CityLogic.InvasionClip));
        rig.Step(3);
        // Stepping frames alone does not guarantee that the model has loaded, so the test waits
        // for it; the poster below is awaited in the same way.
        rig.AwaitLoads(() => rig.City.deathClaw != null, "the guide model");
        // Kept in a local because the logic drops its reference at the end, and the test still has
        // to see that the object was destroyed.
        var model = rig.City.deathClaw!;
        Assert.Equal(Vector3.Zero, model.transform.position);
        rig.Step(3.5);
        rig.AwaitLoads(() => rig.City.CutSceneUI != null, "the poster");
        Assert.True(rig.City.CutSceneUI!.OnStage);
        // The guide is told only when the scene is over, so nothing may be noted while the poster
        // is up.
        Assert.Empty(rig.Calls);

        rig.Step(2);
        Assert.Null(rig.City.CutSceneUI);
        Assert.Null(rig.City.deathClaw);
        Assert.True(model.IsDestroyed);
        Assert.Equal(["Guide208"], rig.Calls);
        Assert.Equal(new Vector3(-2, 10, -27), rig.MainCamera.transform.position);
        // Angles read back from a rotation carry rounding, hence the tolerance; the position is
        // compared exactly.
        Assert.Equal(new Vector3(45, 0, 0), rig.MainCamera.transform.eulerAngles, new Vector3Comparer(1e-3f));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void After_a_release_the_flight_gives_the_touches_back_and_the_cut_scene_only_tells_the_guide()
    {
        using var rig = new CityRig(guidePart: CityLogic.GuideDone);
        rig.City.m_bCityCamAni = false;
        rig.Fill();
        rig.City.OnLevelLoaded(0);
        rig.City.PlayDeathClawAnimation();
        // Both sequences are under way when the city is released. The 9 s below run past their
        // ends, so whatever they still do would show.
        rig.City.Release();
        rig.ClearCalls();

        rig.Step(9);

        Assert.False(rig.Host.UIRoot.TouchDisabled);
        // The flight's end gives the touches back but does not set up a city that has been left,
        // and the cut-scene creates neither model nor poster.
        Assert.False(Map.initialization);
        Assert.Null(rig.City.deathClaw);
        Assert.Null(rig.City.CutSceneUI);
        Assert.Equal(["Guide208"], rig.Calls);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_building_reply_is_taken_and_the_random_move_is_told_and_passed_on()
    {
        using var rig = new CityRig(scene: false);
        // True means the message was taken, false that it is left for others. The 4004 and 1005
        // messages both return false, though a script may still have been told.
        Assert.True(rig.City.HandleMessage(Core.GameRig.Received(5002, 0, f => f.Int(0).Int(0))));
        Assert.False(rig.City.HandleMessage(Core.GameRig.Received(4004)));
        Assert.False(rig.City.HandleMessage(Core.GameRig.Received(1005)));
        Assert.Equal(["RefreshAllObject", "RandomMoveCitySucceed"], rig.Calls);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
