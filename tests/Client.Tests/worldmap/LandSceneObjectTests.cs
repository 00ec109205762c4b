/*
 * Checks the scene objects that a map cell hangs into the world, from the request to the pool
 * until they are dressed, recycled or tapped. The usual path is Init with a cell,
 * CreateGameObject, which asks the pool for the art, and Deliver on the rig, which lets the
 * pending loads arrive; only then are name, parent, place and scale set. Kinds holds the expected
 * values, Make creates the object for a row, and CityCell prepares the cell with or without its
 * model. Other tests let the cell create its marks itself, through CreateLandObject or
 * RefreshLandBase.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>
/// The scene objects of a cell, kind by kind: the pool's art each asks, the name, layer, place and scale of
/// what it gets, with the cell's model carrying its mark offsets or not yet there; and the load protocol.
/// </summary>
public sealed class LandSceneObjectTests : IDisposable
{
    private const int MapId = 5005;
    /// <summary>
    /// The scale expected wherever a kind sets none of its own; as it differs from Vector3.One, a
    /// scale that was reset would show.
    /// </summary>
    private static readonly Vector3 Template = new(2, 2, 2);
    /// <summary>
    /// This and the next three values are put on the model's LandComponent by CityCell. They differ
    /// from each other and from the values used without a model, so a mark that takes the wrong one
    /// fails.
    /// </summary>
    private static readonly Vector3 NameScale = new(0.5f, 0.5f, 0.5f);
    private static readonly Vector3 TroopScale = new(0.7f, 0.7f, 0.7f);
    private static readonly Vector3 BattleOffset = new(0, 1.5f, 0.25f);
    private static readonly Vector3 BattleScale = new(3, 3, 3);

    /// <summary>
    /// Belongs to one test case, as xUnit makes a new instance each time; pending loads and pool
    /// counts therefore start fresh.
    /// </summary>
    private readonly CellRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// (kind, name prefix, art asked, layer, offset from the cell without a model (none: where the pool put it),
    /// scale then, offset and scale with the model's offsets). A y of NaN in an offset stands for "the ground's
    /// height is replaced": the highlight stands at 0.2 and the cover at 0.
    /// </summary>
    public static TheoryData<string, string, string, string, Vector3?, Vector3, Vector3?, Vector3> Kinds()
    {
        const string fx = "ArtResources/Effects/Prefab/";
        var data = new TheoryData<string, string, string, string, Vector3?, Vector3, Vector3?, Vector3>();
        // For kinds that do not depend on the model: the same offset and scale are entered for
        // both passes.
        void Fixed(string kind, string prefix, string art, string layer, Vector3 offset, Vector3 scale) =>
            data.Add(kind, prefix, art, layer, offset, scale, offset, scale);
        Fixed("LandBaseGo", "City@", "city", "Citys", Vector3.Zero, Template);
        // Without a model the name stays where the pool put it, hence the null; with one it moves
        // to the offset and takes NameScale.
        data.Add("LandNameGo", "name_", "namelevel", "NameLevel", null, Template, new Vector3(0, 0, -1), NameScale);
        data.Add("LandTroopsGo", "troops_flag_", LandTroopsGo.Art, "Other", null, Template, new Vector3(0, 2, 0), TroopScale);
        Fixed("LandTroopsFleetGo", "troops_fleet_", fx + "siege_big(4-6)", "Other", Vector3.Zero, Template);
        // Without a model the battle marks fall back to half a unit above the cell at scale 1;
        // with one they take its BattleOffset and BattleScale.
        data.Add("LandBattleStartGo", "land_battleStart_", fx + "seige_fight_loop", "Other", new Vector3(0, 0.5f, 0), Vector3.One, BattleOffset, BattleScale);
        data.Add("LandBattleResultGo", "land_battleResult_", fx + "seige_fight_attack", "Other", new Vector3(0, 0.5f, 0), Vector3.One, BattleOffset, BattleScale);
        Fixed("LandDestoryCityGo", "land_destoryCity_", fx + "city_explosion_big", "Other", Vector3.Zero, Template);
        Fixed("LandDestoryCityStateGo", "land_destoryState_", fx + "city_fall_big", "Other", Vector3.Zero, Template);
        Fixed("LandAvoidWarCityStateGo", "land_avoidWarState_", fx + "city_peaceshield_big(4-6)", "Other", Vector3.Zero, Template);
        Fixed("LandPlunderCityStateGo", "land_plunderState_", fx + "city_smoke", "Other", Vector3.Zero, Template);
        Fixed("LandSpyByPlayerCityStateGo", "land_spyState_", fx + "scout", "Other", new Vector3(0, 2.75f, 0), Template);
        Fixed("LandSpyByPlayerSuccessGo", "land_spySuccess_", fx + "flaresignal", "Other", new Vector3(0, 0.05f, 0), Template);
        Fixed("LandMoveCityGo", "land_movecity_", fx + "city_upgrade_big", "Other", Vector3.Zero, Template);
        Fixed("LandAllianceCompletedGo", "land_alliance_completed_", fx + "upgrade_alliance_city", "Other", Vector3.Zero, Template);
        Fixed("LandAllianceBrokenGo", "land_alliance_broken_", fx + "city_explosion_big", "Other", Vector3.Zero, Template);
        // Brings its own scale, flat in x and y, and ignores the model's offsets.
        Fixed("LandAllianceArrowGo", "alliance_arrow_", "alliance_arrow", "Other", new Vector3(-0.4f, 3.15f, -0.228f), new Vector3(0.008f, 0.008f, 1));
        Fixed("LandRegionLineGo", "region_line_", "test/Quad_62", "RegionLine", new Vector3(0, 0.1f, 0), Template);
        Fixed("LandTempLineGo", "temp_line_", "test/Quad_62", "Other", new Vector3(0, 0.2f, 0), Template);
        // With NaN as y the last number is no z offset but the absolute height: the grid must
        // stand at y 0.2, at the cell's own x and z.
        Fixed("LandTempGridGo", "temp_grid_", "hex_worldmap_light", "Other", new Vector3(0, float.NaN, 0.2f), Template);
        Fixed("LandCoverGo", "land_cover_", "ArtResources/Models/worldmap/Maps/Prefab/area_core_crater_01", "Other", new Vector3(0, float.NaN, 0), Template);
        return data;
    }

    /// <summary>
    /// A new row in Kinds needs an arm here, else the throw ends its test. The kinds wrapped in Art
    /// get their art from outside before they are created; the others are expected to know it
    /// themselves.
    /// </summary>
    private static LandGo Make(string kind) => kind switch
    {
        "LandBaseGo" => new LandBaseGo(),
        "LandNameGo" => new LandNameGo(),
        "LandTroopsGo" => new LandTroopsGo(),
        "LandTroopsFleetGo" => new LandTroopsFleetGo(),
        "LandBattleStartGo" => new LandBattleStartGo(),
        "LandBattleResultGo" => new LandBattleResultGo(),
        "LandDestoryCityGo" => new LandDestoryCityGo(),
        "LandDestoryCityStateGo" => new LandDestoryCityStateGo(),
        "LandAvoidWarCityStateGo" => new LandAvoidWarCityStateGo(),
        "LandPlunderCityStateGo" => new LandPlunderCityStateGo(),
        "LandSpyByPlayerCityStateGo" => new LandSpyByPlayerCityStateGo(),
        "LandSpyByPlayerSuccessGo" => new LandSpyByPlayerSuccessGo(),
        "LandMoveCityGo" => new LandMoveCityGo(),
        "LandAllianceCompletedGo" => Art(new LandAllianceCompletedGo(), LandAllianceCompletedGo.CityArt),
        "LandAllianceBrokenGo" => new LandAllianceBrokenGo(),
        "LandAllianceArrowGo" => new LandAllianceArrowGo(),
        "LandRegionLineGo" => Art(new LandRegionLineGo(), "test/Quad_62"),
        "LandTempLineGo" => Art(new LandTempLineGo(), "test/Quad_62"),
        "LandTempGridGo" => Art(new LandTempGridGo(), LandTempGridGo.Art),
        "LandCoverGo" => Art(new LandCoverGo(), "ArtResources/Models/worldmap/Maps/Prefab/area_core_crater_01"),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Returns the object it was given, so that an arm of the switch stays a single expression.
    /// </summary>
    private static LandGo Art(LandGo go, string art)
    {
        go.SetArt(art);
        return go;
    }

    /// <summary>
    /// The art "city" is the name of the template that CityCell prepares. State 0 is the quiet
    /// default; the siege test passes 2.
    /// </summary>
    private static LandObjectCity City(int mapId, int level = 5, byte state = 0) =>
        new() { landObjType = LandObjectType.City, mapId = mapId, art = "city", name = "c" + mapId, level = level, state = state };

    /// <summary>A cell with a city record; with <paramref name="model"/> its model has arrived carrying the mark offsets.</summary>
    private MapLand CityCell(bool model)
    {
        // The offsets go onto the template before anything is delivered, so the model that arrives
        // already carries them.
        var offsets = _rig.Template("city", offsets: true).GetComponent<LandComponent>()!;
        offsets.NameScale = NameScale;
        offsets.TroopScale = TroopScale;
        offsets.BattleOffset = BattleOffset;
        offsets.BattleScale = BattleScale;
        var cell = _rig.Cell(MapId);
        // The record makes the cell want its model, but the load is only asked for once a frame
        // has run.
        cell.CreateLandObject(City(MapId));
        if (model)
        {
            // The frame lets the cell ask for its model and the delivery answers. Without the
            // frame nothing would be pending and the check below would fail.
            _rig.Frames(1);
            _rig.Deliver();
            Assert.NotNull(cell.landBaseGo!.gameObject);
        }
        return cell;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_asks_its_art_and_names_hangs_places_and_scales_what_it_gets(
        string kind, string prefix, string art, string layer, Vector3? bare, Vector3 bareScale, Vector3? withModel, Vector3 modelScale)
    {
        // Both passes run in one test: first a cell whose model is not there yet, then one whose
        // model has arrived.
        foreach (var model in new[] { false, true })
        {
            var cell = CityCell(model);
            var go = Make(kind);
            go.Init(cell);
            go.CreateGameObject(null);
            Assert.True(go.isLoading);
            // Holds in both passes: the model's own load is either not asked for yet or already
            // delivered, so the one pending load is this kind's.
            Assert.Equal(1, _rig.PendingLoads);
            _rig.Deliver();
            var obj = go.gameObject!;
            Assert.Equal(art, go.art);
            Assert.Equal(prefix + MapId, obj.name);
            Assert.True(obj.activeSelf || kind == "LandTroopsGo"); // a balloon without stationed troops hides
            // The layer is checked by the name of the parent the object hangs under.
            Assert.Equal(layer, obj.transform.parent?.name);
            var offset = model ? withModel : bare;
            var at = obj.transform.position;
            if (offset is not { } o)
            {
                // No offset is expected here, so the object must not have been moved since the
                // pool placed it.
                Assert.Equal(go.poolItem!.initialPosition, at);
            }
            else if (float.IsNaN(o.Y))
            {
                // The row's z is used as the height, and the ground's own height does not count.
                AssertNear(new Vector3(cell.landPosition.X, o.Z, cell.landPosition.Z), at);
            }
            else
            {
                AssertNear(cell.landPosition + o, at);
            }
            AssertNear(model ? modelScale : bareScale, obj.transform.localScale);
            go.Destory(); // not kept free: the next pass loads anew
            // The second pass makes a cell with the same map id, so the first is released and its
            // entry removed from the map.
            cell.Release();
            _rig.Map.mapLandDic.Clear();
        }
    }

    /// <summary>
    /// Allows a distance of 0.0001, since positions are sums of floats and need not match to the
    /// last bit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_second_create_asks_nothing_a_hide_before_delivery_is_moot_and_a_delivery_inside_the_pool_s_request_is_dressed()
    {
        var cell = _rig.Cell(MapId);
        var smoke = new LandPlunderCityStateGo();
        smoke.Init(cell);
        smoke.CreateGameObject(null);
        // The load is still under way, so this second call must not ask again: the count stays at
        // 1.
        smoke.CreateGameObject(null);
        Assert.Equal(1, _rig.PendingLoads);
        smoke.SetActive(false); // nothing there yet: the dressing shows what arrives
        _rig.Deliver();
        Assert.True(smoke.gameObject!.activeSelf);
        // With the object already there a further call has nothing to load either.
        smoke.CreateGameObject(null);
        Assert.Equal(0, _rig.PendingLoads);

        // A pool whose loader answers at once: the item comes back after the delivery has run.
        var template = _rig.Template("at once");
        // This loader calls back before it returns, so the object is dressed while the pool item
        // has not yet been handed to the caller.
        cell.worldPool = new WorldPool((_, callback, data) => callback(template, new LoadEventData(data)));
        var shield = new LandMoveCityGo();
        shield.Init(cell);
        shield.SetArt("at once");
        shield.CreateGameObject(null);
        Assert.True(shield.isLoadDone);
        Assert.False(shield.isLoading);
        // The item must still be stored afterwards, and the request's return must not set the
        // state back to loading.
        Assert.NotNull(shield.poolItem);
        Assert.Same(shield.poolItem!.gameObject, shield.gameObject);
        Assert.Equal("land_movecity_" + MapId, shield.gameObject!.name);
        Assert.Same(_rig.World.otherParent, shield.gameObject.transform.parent);
    }

    /// <summary>
    /// Levels 3 and 4 are the two sides of the border between the small and the big fleet. The
    /// building has level 1, which for a city would mean the small one, so its row shows that level
    /// does not count there.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "ArtResources/Effects/Prefab/siege_small(1-3)")]
    [InlineData(false, 4, "ArtResources/Effects/Prefab/siege_big(4-6)")]
    [InlineData(true, 1, "ArtResources/Effects/Prefab/siege_big(4-6)")]
    public void A_besieged_city_shows_the_fleet_of_its_level_and_an_alliance_building_the_big_one(bool building, int level, string art)
    {
        var cell = _rig.Cell(MapId);
        // State 2 is what makes the cell create its fleet mark, already while the record is being
        // set.
        cell.CreateLandObject(building
            ? new LandObjectAlliance { landObjType = LandObjectType.Alliance, mapId = MapId, art = "hall", level = level, state = 2 }
            : City(MapId, level, state: 2));
        // The art is chosen before the delivery, so it can be checked while the load is still
        // pending.
        Assert.Equal(art, cell.markTroopsFleetGo!.art);
        _rig.Deliver();
        Assert.Equal("troops_fleet_" + MapId, cell.markTroopsFleetGo.gameObject!.name);
    }

    [Theory]
    [InlineData(0, "ArtResources/Effects/Prefab/seige_fight_attack", "seige_fight_win_attack")]
    [InlineData(1, "ArtResources/Effects/Prefab/seige_fight_defend", "seige_fight_win_defend")]
    public void A_battle_result_shows_the_art_and_plays_the_clip_of_its_side(int result, string art, string clip)
    {
        var clips = _rig.Template(art).AddComponent<Vorn.Engine.Animation>();
        // With automatic play off, a clip that runs can only have been started by the mark.
        clips.playAutomatically = false;
        clips.AddClip(new AnimationClip("seige_fight_win_attack", 1f, WrapMode.Once));
        // Both clips are on the template, so the mark has to pick the one of its side.
        clips.AddClip(new AnimationClip("seige_fight_win_defend", 1f, WrapMode.Once));
        var cell = CityCell(model: true);
        // The result is set before Init and CreateGameObject because the art asked for depends on
        // it.
        var mark = new LandBattleResultGo { result = result };
        mark.Init(cell);
        mark.CreateGameObject(null);
        _rig.Deliver();
        Assert.Equal(art, mark.art);
        Assert.True(mark.gameObject!.GetComponent<Vorn.Engine.Animation>()!.IsPlaying(clip));
    }

    /// <summary>
    /// Relation 0 gives green, 1 blue, 2 red and 3 white.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 1)]
    [InlineData(2, 1, 0, 0)]
    [InlineData(3, 1, 1, 1)]
    public void A_territory_border_takes_the_colour_of_its_alliance_relation(byte relation, float r, float g, float b)
    {
        var cell = _rig.Cell(MapId);
        // The piece of mask 1 (dotted: bit 0x40 clear) is the shape the direction table gives it.
        var piece = _rig.World.dicFeture![1];
        // The template needs a renderer with a material, since the border's colour is read back
        // from there.
        _rig.Template("test/Quad_dot_" + piece.nType).AddComponent<MeshRenderer>().material = new Material();
        // vestInOther 1 makes the cell a territory, and manorInfo 1 is the mask whose piece was
        // looked up above.
        cell.RefreshLandBase(new LandBase { mapId = MapId, vestInOther = 1, manorInfo = 1, allianceRelation = relation });
        var line = cell.landRegionLineGo!;
        Assert.Equal("test/Quad_dot_" + piece.nType, line.art);
        _rig.Deliver();
        var renderer = line.gameObject!.GetComponent<MeshRenderer>()!;
        Assert.Equal(new Vector4(r, g, b, 1), renderer.material!.color);
        // One step of direction is 60 degrees, a sixth of a turn: direction 2 would stand at 120.
        // The last argument is the number of decimals compared.
        Assert.Equal(piece.nDirection * 60f, line.gameObject.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void A_self_destroying_effect_destroys_its_object_first_and_a_later_recycle_gives_nothing_back()
    {
        // Marks the template as one that ends by itself, which the effect reports through
        // IsAutoDestorySelf after the delivery.
        _rig.Template(LandDestoryCityGo.Art, selfDestroying: true);
        var cell = _rig.Cell(MapId);
        var blast = new LandDestoryCityGo();
        blast.Init(cell);
        blast.CreateGameObject(null);
        _rig.Deliver();
        Assert.True(blast.IsAutoDestorySelf());
        // Kept in locals because the effect lets go of its pool item when it ends, and both are
        // still needed for the checks after that.
        var item = blast.poolItem!;
        var go = blast.gameObject!;
        Assert.Contains(item, _rig.Pool.normalList);
        // Runs enough frames for the effect to reach its end and destroy itself.
        _rig.Frames(40);
        Assert.True(blast.isDestory);
        Assert.Null(blast.poolItem);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(item, _rig.Pool.normalList);
        // Taken after the effect has ended, so the comparison below measures only what Recycle
        // does.
        var free = _rig.Pool.FreeCount;
        blast.Recycle();
        Assert.Equal(free, _rig.Pool.FreeCount);
        // The ended effect must not stay counted as in use either.
        Assert.Equal(0, _rig.Pool.InUseCount);
    }

    [Fact]
    public void The_guide_arrow_shows_page_one_of_its_text_and_a_tap_on_it_is_a_tap_on_the_building()
    {
        var cell = _rig.Cell(MapId);
        ShippedTemplates.CopyPlates();
        var shipped = new ShippedTemplates(_rig.Rig.Host);
        // Only the arrow's art is answered with the shipped template, because the test needs its
        // real panel and text controller.
        _rig.Shipped = art => art == LandAllianceArrowGo.Art ? shipped.Load(art) : null;
        cell.CreateLandObject(new LandObjectAlliance { landObjType = LandObjectType.Alliance, mapId = MapId, art = "hall", protoID = 1001 });
        ((LandObjectAlliance)cell.landObject!).SetAllianceGuideVisible(true);
        // The arrow is asked for when the guide is made visible and exists only after this
        // delivery.
        _rig.Deliver();
        var arrow = cell.arrowGuideGo!;
        var ui = arrow.gameObject!.GetComponentInChildren<UIWorldPanel>()!.ui!;
        Assert.Equal(1, ui.GetController("text")!.SelectedIndex);
        // Shown alone on the stage, a pointer on it is the building's tap: the alliance city's page opens.
        ui.Touchable = true;
        // Hides whatever else is on the stage, so that the pointer cannot hit something lying over
        // the arrow.
        foreach (var other in _rig.Rig.Host.UIRoot.Children.ToList())
        {
            other.Visible = false;
        }
        _rig.Rig.Host.UIRoot.AddChild(ui);
        // The middle of the panel, turned from its own coordinates into those of the stage.
        var at = ui.LocalToGlobal(new Vector2(ui.Width / 2, ui.Height / 2));
        _rig.Rig.Host.UIRoot.PointerDown(0, at);
        // Down and up with the same pointer at the same point make up a tap.
        _rig.Rig.Host.UIRoot.PointerUp(0, at);
        Assert.Contains(_rig.Scripts.Calls, c => c.StartsWith("UIManager.NewOpenUI UIAllianceCityPage", StringComparison.Ordinal));
        // The tap must also have moved the world's checked position to the building's cell.
        Assert.Equal(cell.landPosition, _rig.World.m_vCheckPos);

        ((LandObjectAlliance)cell.landObject!).SetAllianceGuideVisible(false);
        // Hiding keeps the object, which is why showing it again finds the same arrow and asks for
        // no new load.
        Assert.False(arrow.gameObject.activeSelf);
        ((LandObjectAlliance)cell.landObject!).SetAllianceGuideVisible(true);
        Assert.Same(arrow, cell.arrowGuideGo);
        Assert.True(arrow.gameObject.activeSelf);
        Assert.Equal(0, _rig.PendingLoads);
    }
}
