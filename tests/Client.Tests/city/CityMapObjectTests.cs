/*
 * Checks what a slot puts on screen, in two ways. Tests of model looks build a single slot by hand
 * through Slot and call its methods directly. Tests of decorations fill the table from the peer's
 * world and run the rig's SetUp on the shipped scene; templates arrive only when the rig delivers
 * them, and the plate, flag, arrow and hint are then looked up by name under the slot's
 * TransPoint. The last theory wakes a bare slot component to see what it derives from its node.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.City;

/// <summary>What a slot's model shows by its kind, level and flags, and its decorations.</summary>
public sealed class CityMapObjectTests : IDisposable
{
    /// <summary>
    /// Compared with == against the material's colour, so the code under test must arrive at
    /// exactly these floats.
    /// </summary>
    private static readonly Vector4 Lock = new(71 / 255f, 68 / 255f, 78 / 255f, 1);
    private static readonly Vector4 Normal = new(236 / 255f, 236 / 255f, 236 / 255f, 1);

    private readonly CityRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static CityMap Map => CityMap.Inst;

    // A slot node of its own with a looping clip on its model, made whole before the component wakes.
    private CityMapObject Slot(byte type, int level, int premisePass)
    {
        // The digits after "pos_" become the component's Id, so this name has to agree with the id
        // 19 given to the slot below.
        var node = new GameObject(_rig.Host, "pos_19");
        // Components added under an inactive node do not wake. Waking before TransPoint is
        // assigned would log a missing point.
        node.SetActive(false);
        var model = new GameObject(_rig.Host, "model");
        model.transform.SetParent(node.transform, false);
        // The shadow is a sibling of the model, not its child, so hiding the model does not hide
        // it; SetState has to switch both.
        var shadow = new GameObject(_rig.Host, "shadow");
        shadow.transform.SetParent(node.transform, false);
        var point = new GameObject(_rig.Host, "point");
        point.transform.SetParent(model.transform, false);
        // The names "own" and "unlock" let a test tell a swapped material from one that was only
        // tinted.
        model.AddComponent<MeshRenderer>().material = new Material("own");
        model.AddComponent<AnimationKeys>().clipName = "idle";
        model.AddComponent<Animation>().wrapMode = WrapMode.Loop;
        var c = model.AddComponent<CityObjectComponent>();
        c.TransPoint = point.transform;
        c.TransShadow = shadow.transform;
        c.FacilitiesUnlockMaterial = new Material("unlock") { color = new Vector4(0.5f, 0.7f, 1, 1) };
        node.SetActive(true);
        return new CityMapObject(false)
        {
            id = 19, level = level, premisePass = premisePass, component = c,
            baseObject = new CityBaseObject { id = 19, type = type, name = "Slot" },
        };
    }

    /// <summary>
    /// The columns are type (0 building, 1 facility), level, premisePass, shown, look and moving. A
    /// building depends on level alone: 0 is dark, 1 is light. A facility at level 0 looks at
    /// premisePass: 0 hides it, 1 shows the unlock material; at level 3 it keeps its own material
    /// and moves.
    /// </summary>
    public static TheoryData<string, byte, int, int, bool, string, bool> States => new()
    {
        { "a building not built is tinted dark and still", 0, 0, 0, true, "lock", false },
        { "a built building is tinted light and moves", 0, 1, 0, true, "normal", true },
        { "a facility without its premise is hidden with its shadow", 1, 0, 0, false, "own", false },
        { "a facility that may be unlocked shows the unlock material, still", 1, 0, 1, true, "unlock", false },
        { "a built facility shows its own material and moves", 1, 3, 1, true, "own", true },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_slot_shows_the_state_of_its_kind_and_level(string name, byte type, int level, int premisePass, bool shown, string look, bool moving)
    {
        var slot = Slot(type, level, premisePass);
        var c = slot.component!;
        var renderer = c.GetComponent<MeshRenderer>()!;

        slot.SetState();

        Assert.True(shown == c.gameObject.activeSelf && shown == c.TransShadow!.gameObject.activeSelf, name);
        // Read after SetState, since the unlock state replaces the renderer's material rather than
        // recolouring it.
        var material = renderer.material!;
        Assert.True(look switch
        {
            "lock" => material.name == "own" && material.color == Lock,
            "normal" => material.name == "own" && material.color == Normal,
            _ => material.name == look,
        }, $"{name}: {material.name} {material.color}");
        Assert.True(moving == c.GetComponent<Animation>()!.isPlaying, name);
        // Facilities that keep their own material, the hidden one included, still answer the light
        // colour as their default.
        var flash = look switch { "lock" => Lock, "unlock" => c.FacilitiesUnlockMaterial!.color, _ => Normal };
        Assert.Equal(flash, slot.GetDefaultColor());
    }

    [Fact]
    public void A_building_raised_from_level_0_by_a_building_reply_turns_light_and_moves()
    {
        var slot = Slot(0, 0, 0);
        // 5002 updates only slots found in the table, so the hand-built one must be entered under
        // its id.
        Map.mapObjectDic[19] = slot;
        // Map.Init never runs in this test, so the flag is set by hand and the slot's Init is
        // called directly.
        Map.initialization = true;
        slot.Init();
        Assert.Equal(Lock, slot.component!.GetComponent<MeshRenderer>()!.material!.color);

        // One building, id 19, level 1, canUpgrade 0, then no facilities. Level 0 to 1 is the step
        // that crosses from dark to light.
        Map.Handle5002(Core.GameRig.Received(5002, 0, f => f.Int(1).Int(19).Int(1).Byte(0).Int(0)));

        Assert.Equal(Normal, slot.component.GetComponent<MeshRenderer>()!.material!.color);
        Assert.True(slot.component.GetComponent<Animation>()!.isPlaying);
    }

    /// <summary>
    /// The value 2 is there to rule out a test for "not zero": only exactly 1 shows the flag.
    /// </summary>
    public static TheoryData<int, bool> Flags => new() { { 0, false }, { 1, true }, { 2, false } };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Only_can_upgrade_1_shows_the_flag(int canUpgrade, bool shown)
    {
        _rig.Fill(slots => slots.Single(b => b.Id == 1).CanUpgrade = (byte)canUpgrade);
        _rig.SetUp();

        var flag = CityRig.Decoration(1, "can_upgrade_flag_1")!;
        // The flag object exists in all three cases; a value other than 1 leaves it inactive
        // rather than absent.
        Assert.Equal(shown, flag.activeSelf);
        Assert.Same(Map.GetMapObject(1)!.component!.TransPoint, flag.transform.parent);
    }

    [Fact]
    public void A_facility_plate_is_hidden_and_still_follows_the_level()
    {
        var world = _rig.Fill();
        _rig.SetUp();
        var plate = CityRig.Decoration(102, "name_102")!;
        Assert.False(plate.activeSelf);

        world.Buildings.Single(b => b.Id == 102).Level = 5;
        // The reply repeats every slot, with only 102 changed. The plate's text must follow
        // although the plate is inactive, so a refresh may not skip hidden plates.
        Map.Handle5002(CityRig.Building(world.Buildings));

        Assert.Equal("5", plate.GetComponent<UIWorldPanel>()!.ui!.GetChild<UITextField>("lv_text")!.Text);
        var ui = CityRig.Decoration(1, "name_1")!.GetComponent<UIWorldPanel>()!.ui!;
        Assert.Equal((0, new UIColor(0, 153, 0, 255)), (ui.GetController("type")!.SelectedIndex, ui.GetChild<UIImage>("lv_img")!.Color));
    }

    [Fact]
    public void The_guide_arrow_arrives_as_last_asked_and_hides_with_the_focus_view()
    {
        _rig.Fill();
        _rig.SetUp();

        Map.SetTFlag(3, true);
        Map.SetTFlag(3, false);
        // The template arrives after both requests, so the arrow must take the last one, false,
        // and not the value that started the load.
        _rig.Deliver("arrow_com");
        var arrow = CityRig.Decoration(3, "t_flag3")!;
        Assert.False(arrow.activeSelf);
        // No delivery follows: the arrow already loaded is shown again.
        Map.SetTFlag(3, true);
        Assert.True(arrow.activeInHierarchy);

        // The checks from here use activeInHierarchy because a decoration can keep its own active
        // flag while a parent hides it.
        Map.SetAllPointActive(false);
        Assert.False(arrow.activeInHierarchy);
        Assert.False(CityRig.Decoration(3, "name_3")!.activeInHierarchy);
        Map.CancelFocusView(3);
        Assert.True(arrow.activeInHierarchy);
    }

    [Fact]
    public void The_hint_is_handed_to_the_scripts_hidden_and_answers_its_place()
    {
        _rig.Fill();
        _rig.SetUp();

        Assert.Contains("OnHintCreateDone slot4 UIComponent(city_head_go)", _rig.Calls);
        var hint = CityRig.Decoration(4, "hint_4")!;
        // Hidden through the UI component's Visible, not by deactivating the object, whose
        // position is still asked for below.
        Assert.False(hint.GetComponent<UIWorldPanel>()!.ui!.Visible);
        Assert.Equal(hint.transform.position, Map.GetHintPosition(4));
        var screen = _rig.City.GetHintPos(4);
        // The logic's answer is the hint's world position projected by the main camera, so it
        // moves with that camera.
        Assert.Equal(_rig.MainCamera.WorldToScreenPoint(hint.transform.position), screen);
        Assert.InRange(screen.X, 0, 1280);
    }

    /// <summary>
    /// Each row lacks at most one thing. A name without a number yields id 0, while a missing point
    /// or renderer is logged and the id is still taken from the name.
    /// </summary>
    public static TheoryData<string, bool, bool, int, string?> Creations => new()
    {
        { "pos_7", true, true, 7, null },
        { "pos_x", true, true, 0, "city_base_main : pos_x has no slot id" },
        { "pos_8", false, true, 8, "city_base_main : pos_8  point 没有找到" },
        { "pos_9", true, false, 9, "city_base_main : pos_9  render 没有找到" },
    };

    [Theory]
    [MemberData(nameof(Creations))]
    public void The_slot_component_takes_its_id_from_its_node_and_logs_what_it_lacks(string node, bool point, bool renderer, int id, string? error)
    {
        var parent = new GameObject(_rig.Host, node);
        parent.SetActive(false);
        var model = new GameObject(_rig.Host, "model");
        model.transform.SetParent(parent.transform, false);
        if (renderer)
        {
            model.AddComponent<MeshRenderer>();
        }
        var c = model.AddComponent<CityObjectComponent>();
        // Set before the node is activated, because the component looks for it once awake. Any
        // transform will do as the point here.
        c.TransPoint = point ? parent.transform : null;
        parent.SetActive(true);
        _rig.Engine.Frames(1);

        Assert.Equal(id, c.Id);
        Assert.Equal("Building", model.tag);
        // No material was assigned to the renderer, yet NormalMaterial is expected; it is null
        // only where the renderer itself is missing.
        Assert.Equal(renderer, c.NormalMaterial != null);
        if (error == null)
        {
            Assert.Empty(_rig.Errors);
        }
        else
        {
            Assert.Contains(error, Assert.Single(_rig.Errors));
        }
    }
}
