/*
 * Reads a handwritten map area reply into ground and object records, gives the objects to new
 * cells and checks what stands in the scene two frames later. Reply builds the bytes as annotated
 * hex, and the test reads them in wire order: ground count, ground records, object count, object
 * records. The cells take their models from a real WorldPool whose loader goes through Template to
 * the shipped templates, so bytes, templates and scene layers are tested together. CellRig
 * supplies the host, map, world and log that these steps share, and Dispose ends it after the
 * test.
 */
using Vorn.Engine.UI;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

/// <summary>A map area reply of one object of each kind given to new cells with the real pool and the shipped templates.</summary>
public sealed class MapLandContentTests : IDisposable
{
    private const string M = "ArtResources/Models/worldmap/";

    private readonly CellRig _rig = new();
    private readonly ShippedTemplates _templates;

    public MapLandContentTests()
    {
        // Built here and not in a field initialiser, because it needs the host of _rig, and an
        // initialiser cannot read another instance field.
        _templates = new ShippedTemplates(_rig.Rig.Host);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gives a string as a four-byte length in hex, its UTF-8 bytes and a readable note: "AB"
    /// becomes 000000024142 // "AB". The length counts chars and the body counts bytes, so the two
    /// agree only for ASCII text; a name with other letters would shift the records behind it.
    /// </summary>
    private static string Str(string s) => (s.Length.ToString("X8") + Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(s))) + " // \"" + s + "\"";

    // One ground record (plain, 9 bytes) per object cell, then one object of each kind.
    private static string Reply() => $"""
        00 00 00 02        // two ground records
        00 07 9D F5 00 01 00 00 00  // 499189: no cover, placeable, no battle, no territory, no mark
        00 07 9D F6 00 01 00 00 00  // 499190
        00 00 00 08        // eight object records
        00                 // kind City
        00 07 9D F5        // mapId 499189
        00 00 00 00 00 00 00 01 // id 1
        00 00 00 00 00 00 00 02 // playerId 2
        {Str("Home")}
        00 00 00 05        // level 5
        {Str(M + "City/Prefab/city_2")}
        00 00 00 00 00 00 00 00 // relation, state, destroyed, shield, plunder, spied, no alliance, no troops
        01                 // kind Monster
        00 07 9D F6        // mapId 499190
        00 00 00 00 00 00 00 03 // id 3
        {Str("Wolf")}
        00 00 00 02        // level 2
        {Str(M + "Monster/Prefab/monster")}
        04                 // roleRelation 4
        02                 // kind Alliance
        00 07 9D F7        // mapId 499191
        {Str("AB")}
        00 00 00 00 00 00 00 04 // id 4
        00 00 03 E9        // protoID 1001
        {Str("Hall")}
        {Str(M + "Alliance/Prefab/alliance_city")}
        00 00 00 01 00 00 00 05 // level 1, maxLevel 5
        00 00 00 00        // relation, state, plunder, no troops
        03                 // kind Mines
        00 07 9D F8        // mapId 499192
        00 00 00 00 00 00 00 05 // id 5
        00 00 00 01 00 00 00 01 // protoID 1 food, level 1
        {Str("Farm")}
        {Str(M + "Mines/Prefab/mine_food")}
        00                 // no troops
        04                 // kind AllianceMine
        00 07 9D F9        // mapId 499193
        00 00 00 00 00 00 00 06 // id 6
        00 00 00 01        // level 1
        {Str("Well")}
        {Str(M + "AllianceMine/Prefab/bigresource")}
        00 00 00 00 00 00  // state 0, nPoint 0, isGather 0
        05                 // kind AllianceNpc
        00 07 9D FA        // mapId 499194
        00 00 00 00 00 00 00 07 // id 7
        {Str("Beast")}
        {Str(M + "AllianceNpc/Prefab/hunt_monster")}
        00 00 00 03 00     // level 3, state 0
        06                 // kind Miracle
        00 07 9D FB        // mapId 499195
        {Str("Wonder")}
        {Str(M + "Miracle/Prefab/miracle")}
        00 00 00 00 00 00 00 00 // date 0
        07                 // kind InvasionMonster
        00 07 9D FC        // mapId 499196
        00 00 00 00 00 00 00 08 // id 8
        {Str("Raider")}
        00 00 00 04        // level 4
        {Str(M + "Monster/Prefab/invasion_monster")}
        04                 // roleRelation 4
        """;

    private GameObject? Template(string art) => _templates.Load(art);

    /// <summary>
    /// The cells are filled as a reply would fill them, then two frames run, then the scene is
    /// searched by object name, so a model that is missing, doubled or under a wrong layer fails
    /// the test.
    /// </summary>
    [Fact]
    public void After_two_frames_each_model_hangs_under_its_layer_at_its_cell_centre_with_its_plate()
    {
        // The loader calls back before it returns, so a model is there as soon as it is asked for
        // and no delivery step is needed between frames.
        var pool = new WorldPool((art, callback, data) => callback(Template(art), new LoadEventData(data)));
        _rig.Map.worldPool = pool;
        // The plates' UI package sits in the data folder, where the update engine puts it in a real run.
        const string plates = "ui/city.ab";
        // The folder may not exist yet, and the copy overwrites, so a package left by an earlier
        // run does not make it fail.
        Directory.CreateDirectory(Path.GetDirectoryName(Stavix.Util.DataPath + plates)!);
        File.Copy(ShippedContent.Packages + plates, Stavix.Util.DataPath + plates, true);
        Language.Replace(new Dictionary<string, string> { ["LV"] = "LV" });
        // Lines logged up to here are dropped, so the check at the end judges what the records,
        // models and plates cause. The list is its own lock, as other threads may log to it.
        lock (_rig.Engine.Lines)
        {
            _rig.Engine.Lines.Clear();
        }
        var msg = LandBytes.Message(Reply());
        // ToList makes the reads happen now. A lazy Select would leave the 2 * 9 bytes of ground
        // unread, and the next ReadInt would take ground bytes for the object count.
        var grounds = Enumerable.Range(0, msg.ReadInt()).Select(_ =>
        {
            var g = LandBase.Create(null);
            Assert.True(g.ReadFromServer(msg));
            return g;
        }).ToList();
        var objects = Enumerable.Range(0, msg.ReadInt()).Select(_ =>
        {
            // The kind byte is consumed here to choose the class; ReadFromServer then starts at
            // the field behind it.
            var o = LandObject.Create(msg.ReadByte(), null)!;
            Assert.True(o.ReadFromServer(msg));
            return o;
        }).ToList();
        // ActualLenght moves on with the reads, so equality means that no record was read too
        // short or too long by the end.
        Assert.Equal(msg.ReceivedLength, msg.ActualLenght);
        foreach (var o in objects)
        {
            var cell = MapLand.Create(_rig.Map);
            // Two objects find their ground record; the other six get a virtual ground made from
            // the map id alone.
            if (grounds.FirstOrDefault(g => g.mapId == o.mapId) is { } ground)
            {
                cell.CreateLandBase(ground);
            }
            else
            {
                cell.CreateVirtualLandBase(o.mapId);
            }
            _rig.Map.AddMapLand(cell);
            cell.CreateLandObject(o);
        }
        // The model comes at the end of the first frame and the plate at the end of the second, so
        // one frame would leave the plates missing.
        _rig.Frames(2);

        var w = _rig.World;
        // Null stands for a model without a parent, as expected for AllianceMine and Miracle.
        // InvasionMonster shares the layer of Monster.
        var layers = new Dictionary<LandObjectType, Transform?>
        {
            [LandObjectType.City] = w.cityParent, [LandObjectType.Monster] = w.monsterParent, [LandObjectType.Alliance] = w.allianceParent,
            [LandObjectType.Mines] = w.minesParent, [LandObjectType.AllianceMine] = null, [LandObjectType.AllianceNpc] = w.allianceNpcParent,
            [LandObjectType.Miracle] = null, [LandObjectType.InvasionMonster] = w.monsterParent,
        };
        foreach (var o in objects)
        {
            // Single throws unless exactly one scene object has the name, for example City@499189.
            var model = CellRig.SceneObjects(_rig.Rig.Host).Single(g => g.name == o.landObjType + "@" + o.mapId);
            Assert.Same(layers[o.landObjType], model.transform.parent);
            Assert.Equal(_rig.Map.GetHex(o.mapId)!.pos, model.transform.position);
            Assert.True(model.activeInHierarchy);
            Assert.NotNull(model.GetComponent<LandComponent>());
            var plate = w.nameLevelParent!.Find("name_" + o.mapId)!;
            Assert.Equal(o.name, plate.gameObject.GetComponentInChildren<UIWorldPanel>()!.ui!.GetChild<UITextField>("name_text")!.Text);
        }
        // The framework's own start-up (its configuration fetch to nowhere) is the only one to complain.
        Assert.DoesNotContain(_rig.Engine.Lines, l => l.Type is LogType.Exception
            || (l.Type is LogType.Error && !l.Text.Contains("Connection refused", StringComparison.Ordinal)));
    }
}
