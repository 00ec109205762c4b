/*
 * Drives GFormationManage through a CityRig and reads back the lands, the camera and the calls the
 * rig records. City builds the rig and opens the art packages, Show opens the ground and waits for
 * it, and each test then applies its operations. Loads finish on later frames, so Settle must run
 * before standing objects are checked. ClearCalls empties the shared call list between steps, so
 * that an assertion sees only what the step under test caused.
 */
using System.Numerics;
using Vorn.Client.Tests.City;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.Battle;

/// <summary>
/// The formation ground in the shipped city: its lands and what stands on them, the detail panels, showing,
/// cutting and hiding with the main camera, and the taps the city hands it (real ray casts through the camera).
/// </summary>
public sealed class FormationGroundTests
{
    private const string Prefab = "ArtResources/Models/others/Formation/Prefab/";

    /// <summary>
    /// Expected land tints: Lock for a locked land, Open for one that was opened or filled, and
    /// Plain for one that no operation has tinted.
    /// </summary>
    private static readonly Vector4 Lock = new(31 / 255f, 30 / 255f, 29 / 255f, 104 / 255f);
    private static readonly Vector4 Open = new(198 / 255f, 108 / 255f, 42 / 255f, 127 / 255f);
    private static readonly Vector4 Plain = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Pass false for preload to leave the packages closed, so that the ground's load is still
    /// under way when the test acts.
    /// </summary>
    private static CityRig City(bool preload = true)
    {
        var rig = new CityRig();
        rig.Fill();
        rig.SetUp();
        // Prototype 1001 is the one registered here, with the model army_rifle; the unknown army
        // case uses 999 because it has no such entry.
        CityInfo.Instance.DirArmyProtoBase[1001] = new ArmyPrototypeBase { ModleName = "army_rifle" };
        // The packages open at once here, so each later load arrives within the frames a test steps.
        foreach (var art in !preload ? [] : new[] { GFormationManage.GroundPath, GFormationManage.SelectedPath, GFormationManage.SelectedCenterPath,
                     FormationLand.LockEffect, FormationLand.AddEffect, FormationLand.CoreStar, FormationLand.HurtEffect, "army_rifle" })
        {
            Assert.NotNull(VGResource.LoadGameObject(art));
        }
        rig.ClearCalls();
        return rig;
    }

    /// <summary>
    /// Opens the ground and returns it only once it is built. The counter proves that the callback
    /// ran exactly once, and the calls made by opening are dropped.
    /// </summary>
    private static GFormationManage Show(CityRig rig, bool edit)
    {
        var built = 0;
        rig.City.ShowFormationGround(edit, () => built++);
        Settle(rig);
        Assert.Equal(1, built);
        rig.ClearCalls();
        return rig.City.formationManager!;
    }

    // Asset loads complete on later frames.
    private static void Settle(CityRig rig) => rig.Engine.Frames(3);

    private static Vector4 Tint(FormationLand land) => land.LandGo!.GetComponent<MeshRenderer>()!.material!.GetColor(Material.TintColor);

    /// <summary>
    /// Brings an angle into 0 to 360 so that equal turns compare equal: -134.4 becomes 225.6, and
    /// -8.51 becomes 351.49.
    /// </summary>
    private static float Degrees(float a) => ((a % 360) + 360) % 360;

    /// <summary>
    /// Name of the object on the land without the suffix that instantiating adds, or null when
    /// nothing stands there.
    /// </summary>
    private static string? Standing(FormationLand land) => land.UpSideGo?.name.Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>
    /// Turns the land's world position into a window point first, so the tap has to find the land
    /// again through the camera.
    /// </summary>
    private static void TapLand(CityRig rig, int x, int y) => rig.Tap(rig.WindowPoint(rig.City.formationManager!.GetLand(x, y)!.GetLandPosition()));

    /// <summary>
    /// Columns: operation, then the expected land type, id, standing object, whether that object is
    /// active, and tint. An id of 0 and one of -1 are different results: unlocking gives 0, while
    /// refreshing and cutting leave -1.
    /// </summary>
    public static TheoryData<string, FormationLandType, long, string?, bool, string> Operations => new()
    {
        { "lock full", FormationLandType.Lock, 0, "lock_effect", false, "lock" },
        { "unlock", FormationLandType.Empty, 0, "add_effect", true, "open" },
        { "unlock full", FormationLandType.Empty, 0, "add_effect", false, "open" },
        { "unlock null", FormationLandType.Empty, 0, null, false, "open" },
        { "army", FormationLandType.Full, 42, "army_rifle", true, "open" },
        { "unknown army", FormationLandType.Full, 42, null, false, "open" },
        { "army then remove", FormationLandType.Empty, 0, "add_effect", true, "open" },
        { "army then refresh", FormationLandType.Empty, -1, null, false, "open" },
        { "unlock then cut", FormationLandType.Lock, -1, "lock_effect", true, "lock" },
        { "core", FormationLandType.Center, 7, "core_unit", true, "open" },
        { "core tag", FormationLandType.Center, 0, "core_unit_star", true, "plain" },
        { "core removed", FormationLandType.Center, 7, "core_unit_star", true, "open" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_land_takes_its_type_id_standing_object_and_tint_from_each_operation(
        string operation, FormationLandType type, long id, string? standing, bool shown, string tint)
    {
        using var rig = City();
        var ground = Show(rig, edit: false);
        // The core operations act on the centre land (2, 1); the others use the ordinary land (3,
        // 2).
        var (x, y) = operation.StartsWith("core", StringComparison.Ordinal) ? (2, 1) : (3, 2);
        var land = ground.GetLand(x, y)!;
        switch (operation)
        {
            case "lock full": land.LockLand(true); break;
            case "unlock": ground.UnLockLandByPos(x, y); break;
            // The full flag is set before the unlock: the plus marker is still loaded, but it
            // stays inactive.
            case "unlock full": ground.SetFormationFull(true); ground.UnLockLandByPos(x, y); break;
            // Settling in between lets the plus marker arrive first, so the second call has a real
            // object to take away.
            case "unlock null": ground.UnLockLandByPos(x, y); Settle(rig); ground.UnLockNullLandByPos(x, y); break;
            case "army": ground.SetArmyLandByPos(x, y, 42, 1001); break;
            case "unknown army": ground.SetArmyLandByPos(x, y, 42, 999); break;
            // Unlike the unlock on a full formation, removing the army leaves an active plus
            // marker although the full flag was set just before.
            case "army then remove": ground.SetArmyLandByPos(x, y, 42, 1001); Settle(rig); ground.SetFormationFull(true); ground.RemoveArmyLand(x, y); break;
            // Outside edit mode a refreshed land stays bare; the refresh test further down runs in
            // edit mode and finds a plus marker there.
            case "army then refresh": ground.SetArmyLandByPos(x, y, 42, 1001); Settle(rig); ground.RefreshInitGround(); break;
            case "unlock then cut": ground.UnLockLandByPos(x, y); Settle(rig); ground.CutFormationGround(true, null); break;
            case "core": ground.SetCenterLand(Prefab + "core_unit", 7); break;
            case "core tag": ground.SetCenterTag(); break;
            // The land stays a Center with id 7 and the Open tint; only the core model gives way
            // to the star.
            case "core removed": ground.SetCenterLand(Prefab + "core_unit", 7); Settle(rig); ground.RemoveCenterLand(); break;
        }
        Settle(rig);

        Assert.Equal((type, id, standing), (land.LandType, land.InfoID, Standing(land)));
        if (standing != null)
        {
            Assert.Equal(shown, land.UpSideGo!.activeSelf);
            Assert.Same(land.LandGo!.transform, land.UpSideGo.transform.parent);
            Assert.Equal(Vector3.Zero, land.UpSideGo.transform.localPosition);
            // Troops and cores stand turned round and cast no shadow; the plus marker stands at a tenth.
            var model = type is FormationLandType.Full or FormationLandType.Center;
            Assert.Equal(model ? LayerMask.NameToLayer("NoCastShadow") : 0, land.UpSideGo.layer);
            // The tolerance is two degrees, since the angle is worked out from the transform's
            // rotation.
            Assert.Equal(model ? 180f : 0f, Degrees(land.UpSideGo.transform.eulerAngles.Y), 2f);
            Assert.Equal(type == FormationLandType.Empty ? 0.1f : 1f, land.UpSideGo.transform.localScale.X, 4f);
        }
        Assert.Equal(tint switch { "lock" => Lock, "open" => Open, _ => Plain }, Tint(land));
        // Works both ways: the unknown prototype must be reported with its number, and the other
        // operations must log no error that contains 999.
        Assert.Equal(operation == "unknown army", rig.Errors.Any(e => e.Contains("999", StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_the_latest_standing_object_and_hurt_marker_stay_on_a_land()
    {
        using var rig = City();
        var ground = Show(rig, edit: false);
        var land = ground.GetLand(1, 1)!;

        // The four requests are made without a frame between them, so their loads are pending
        // together. The plus marker and the first hurt marker are outdated before they arrive and
        // must not remain on the land.
        ground.UnLockLandByPos(1, 1);
        ground.SetArmyLandByPos(1, 1, 5, 1001);
        ground.SetHurtEffect(1, 1);
        ground.SetHurtEffect(1, 1);
        Settle(rig);

        Assert.Equal("army_rifle", Standing(land));
        var children = land.LandGo!.transform.Children.Select(c => c.name).OrderBy(n => n).ToArray();
        // The full list of children is compared, so a leftover plus marker or a second hurt marker
        // fails the test even if the land's own references are right.
        Assert.Equal(["army_rifle(Clone)", "hurt_effect(Clone)"], children);
        Assert.Same(land.HurtGo, land.LandGo.transform.Children.Single(c => c.name.StartsWith("hurt", StringComparison.Ordinal)).gameObject);
    }

    /// <summary>
    /// The first pose belongs to the centre land, the second to a land with troops. Columns: land x
    /// and y, local position, local angles, and one scale for the three axes.
    /// </summary>
    public static TheoryData<int, int, Vector3, Vector3, float> PanelPoses => new()
    {
        { 2, 1, new Vector3(0.45f, 2.23f, 0.28f), new Vector3(39.5f, 135.599f, -8.51f), 0.0046f },
        { 3, 2, new Vector3(0.66f, 1.39f, -0.34f), new Vector3(39.5f, -134.4f, -8.3f), 0.00255f },
    };

    [Theory]
    [MemberData(nameof(PanelPoses))]
    public void A_detail_panel_hangs_over_its_land_at_the_pose_of_its_kind(int x, int y, Vector3 position, Vector3 angles, float scale)
    {
        using var rig = City();
        var ground = Show(rig, edit: true);
        if (x == 2)
        {
            ground.SetCenterTag();
        }
        else
        {
            ground.SetArmyLandByPos(x, y, 42, 1001);
        }
        var first = new GameObject(rig.Host, "panel 1");
        var panel = new GameObject(rig.Host, "panel 2");
        ground.SetOfficerUIDetails(x, y, first);
        // Hidden between the two panels, so the second one must take over the hidden state when it
        // is attached, as well as replace and destroy the first.
        ground.SetDetailsPanelVisible(false);
        ground.SetOfficerUIDetails(x, y, panel);
        Settle(rig);

        Assert.True(first.IsDestroyed);
        Assert.Same(panel, ground.GetOfficerUIPanel(x, y));
        Assert.False(panel.activeSelf);
        Assert.Same(ground.GetLand(x, y)!.LandGo!.transform, panel.transform.parent);
        Assert.Equal(position, panel.transform.localPosition);
        var e = panel.transform.localEulerAngles;
        Assert.Equal(Degrees(angles.X), Degrees(e.X), 2f);
        Assert.Equal(Degrees(angles.Y), Degrees(e.Y), 2f);
        Assert.Equal(Degrees(angles.Z), Degrees(e.Z), 2f);
        Assert.Equal(new Vector3(scale), panel.transform.localScale);
        ground.SetDetailsPanelVisible(true);
        Assert.True(panel.activeSelf);
    }

    [Theory]
    [InlineData(true, 4.37f, -0.1f, 0.12f)]
    [InlineData(false, 4.5f, -1.1f, 0.63f)]
    public void Showing_puts_the_camera_on_the_ground_and_hiding_gives_it_back(bool edit, float size, float cx, float cy)
    {
        using var rig = City();
        var camera = rig.MainCamera;
        var (position, angles, parent) = (camera.transform.position, camera.transform.eulerAngles, camera.transform.parent);
        var (min, max) = (rig.TouchCamera.CamZoomMin, rig.TouchCamera.CamZoomMax);

        rig.City.ShowFormationGround(edit, null);
        // Checked before any frame is stepped: the city UI is hidden at once and does not wait for
        // the ground to load.
        Assert.Equal(["VisibleUI false"], rig.Calls);
        Settle(rig);
        var ground = rig.City.formationManager!;

        // The ground stands at 1000 on each axis, and the camera is moved to it by becoming a
        // child of its camera_point.
        Assert.Equal(new Vector3(1000), ground.formationGo!.transform.position);
        Assert.Equal("camera_point", camera.transform.parent!.name);
        Assert.Equal(new Vector3(cx, cy, 0), camera.transform.localPosition);
        Assert.True(camera.orthographic);
        Assert.Equal(size, camera.orthographicSize);
        Assert.True(rig.TouchCamera.PositionLocked);
        // The lower zoom limit is raised to the old upper one, so both old limits were saved above
        // to check that hiding restores them.
        Assert.Equal(max, rig.TouchCamera.CamZoomMin);
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                var land = ground.GetLand(x, y)!;
                // In edit mode 19 of the 20 lands show a lock and its tint, the centre (2, 1)
                // being the exception. Outside edit mode none do, although the land type is Lock
                // in both modes.
                var locked = edit && !(x == 2 && y == 1);
                Assert.Equal(FormationLandType.Lock, land.LandType);
                Assert.Equal(locked ? Lock : Plain, Tint(land));
                Assert.Equal(locked ? "lock_effect" : null, Standing(land));
            }
        }

        // Flags are set to values that separate what hiding resets from what it keeps: isFull,
        // isFreeTroop and detailsShow must flip back, while isHasCore and isFuncPanelShow must
        // stay as set here.
        ground.isFull = true;
        ground.isFreeTroop = false;
        ground.detailsShow = false;
        ground.isHasCore = false;
        ground.isFuncPanelShow = true;
        rig.ClearCalls();
        rig.City.HideFormationGround();

        Assert.Equal(["VisibleUI true"], rig.Calls);
        Assert.Equal(parent, camera.transform.parent);
        Assert.Equal(position, camera.transform.position);
        Assert.Equal(angles.X, camera.transform.eulerAngles.X, 3f);
        Assert.False(camera.orthographic);
        Assert.False(rig.TouchCamera.PositionLocked);
        Assert.Equal((min, max), (rig.TouchCamera.CamZoomMin, rig.TouchCamera.CamZoomMax));
        Assert.Null(ground.formationGo);
        Assert.Equal((false, false, true, true), (ground.isShow, ground.isFull, ground.isFreeTroop, ground.detailsShow));
        Assert.Equal((edit, false, true), (ground.editMode, ground.isHasCore, ground.isFuncPanelShow));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_ground_that_arrives_after_the_hide_is_not_built_and_the_camera_stays()
    {
        using var rig = City(preload: false);
        var camera = rig.MainCamera;
        var position = camera.transform.position;

        rig.City.ShowFormationGround(true, () => Assert.Fail("built after the hide"));
        // Hidden in the same frame as the request, so the load can only complete for a ground that
        // is no longer wanted.
        rig.City.HideFormationGround();
        var package = PackageManager.GetPackageName(GFormationManage.GroundPath);
        // Steps frames until the ground's package is open. Without this wait the checks below
        // would pass simply because nothing had arrived yet.
        SpinWait.SpinUntil(() =>
        {
            rig.Engine.Frames(1);
            return rig.Host.Bundles.OpenBundles.Any(b => b.name.StartsWith(package, StringComparison.Ordinal));
        });
        Settle(rig);

        Assert.Null(rig.City.formationManager!.formationGo);
        Assert.Null(GameObject.Find("hexgon"));
        Assert.Equal(position, camera.transform.position);
        Assert.False(camera.orthographic);
        Assert.False(rig.City.formationManager!.isShow);
    }

    /// <summary>
    /// Columns: setup, edit mode, the tapped land, and the calls expected in order. CheckFuncPanel
    /// comes first wherever the tap is handled; with isFreeTroop false the tap causes no call at
    /// all.
    /// </summary>
    public static TheoryData<string, bool, int, int, string[]> Taps => new()
    {
        { "core", true, 2, 1, ["CheckFuncPanel", "ShowFuncPanel 2 1"] },
        { "no core", true, 2, 1, ["CheckFuncPanel", "SetUpCore"] },
        { "core", false, 2, 1, ["CheckFuncPanel"] },
        { "army", true, 3, 2, ["CheckFuncPanel", "ShowFuncPanel 3 2 42"] },
        { "army", false, 3, 2, ["CheckFuncPanel", "OnClickLegion 42 3 2"] },
        { "empty", true, 1, 0, ["CheckFuncPanel", "SetUpOfficer 1 0"] },
        { "empty full", true, 1, 0, ["CheckFuncPanel"] },
        { "locked", true, 0, 3, ["CheckFuncPanel"] },
        { "army not free", true, 3, 2, [] },
        { "army panel open", true, 3, 2, ["CheckFuncPanel"] },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_on_a_land_calls_the_formation_page_by_the_land_and_the_mode(string setup, bool edit, int x, int y, string[] calls)
    {
        using var rig = City();
        var ground = Show(rig, edit);
        // The same three lands are prepared for each case: a core at (2, 1), an empty land at (1,
        // 0) and army 42 at (3, 2). The setup name then changes just one flag, and land (0, 3)
        // stays locked.
        ground.SetCenterTag();
        ground.UnLockLandByPos(1, 0);
        ground.SetArmyLandByPos(3, 2, 42, 1001);
        ground.LockAndPlusGoVisible(true);
        ground.isHasCore = setup != "no core";
        ground.SetFormationFull(setup == "empty full");
        ground.isFreeTroop = setup != "army not free";
        ground.isFuncPanelShow = setup == "army panel open";
        Settle(rig);
        rig.ClearCalls();

        TapLand(rig, x, y);
        Settle(rig);

        Assert.Equal(calls, rig.Calls);
        // A second call means the land was accepted and selected. A core tapped outside edit mode
        // is selected too, but without a further call.
        var selected = calls.Length > 1 || (!edit && setup == "core");
        Assert.Equal(selected ? ground.GetLand(x, y)!.InfoID : -1, ground.GetCurrentInfoID());
        // The centre land has a selection marker of its own. The pattern below also yields false
        // for a marker that is still null, which is the case before a first selection.
        var marker = x == 2 ? ground.selectedCenterEffect : ground.selectedEffect;
        Assert.Equal(selected, marker is { activeSelf: true });
        if (selected)
        {
            Assert.Equal(ground.GetLand(x, y)!.GetLandPosition(), marker!.transform.position);
        }
    }

    [Fact]
    public void Refreshing_empties_every_full_land_and_checks_the_panel_once_for_each()
    {
        using var rig = City();
        var ground = Show(rig, edit: true);
        // With no full land there is nothing to empty, so this first refresh must not check the
        // panel.
        ground.RefreshInitGround();
        Assert.Empty(rig.Calls);
        ground.SetArmyLandByPos(0, 0, 1, 1001);
        ground.SetArmyLandByPos(4, 3, 2, 1001);
        Settle(rig);

        // Set to true so that the refresh has something to clear; two full lands then give two
        // panel checks.
        ground.isFuncPanelShow = true;
        ground.RefreshInitGround();
        Settle(rig);

        Assert.Equal(["CheckFuncPanel", "CheckFuncPanel"], rig.Calls);
        Assert.False(ground.isFuncPanelShow);
        foreach (var land in new[] { ground.GetLand(0, 0)!, ground.GetLand(4, 3)! })
        {
            Assert.Equal((FormationLandType.Empty, -1L, "add_effect"), (land.LandType, land.InfoID, Standing(land)));
        }
    }
}
