/*
 * Checks the world map's records, grid, replies and default content in memory, without a socket.
 * Record layouts are compared as plain hex text: Hex makes it from a commented fixture, Written
 * from what MapRecordWriter puts into a frame. Other tests call MapGrid and MapCells directly,
 * take whole frames from a WorldMapGame and read them back field by field, or load the default
 * world and inspect it. A map id is row * 999 + column throughout. No state is shared; each test
 * builds or loads its own map.
 */
using System.Globalization;

namespace Vorn.TestPeer.Tests;

/// <summary>The peer's world map: its record writers against hand-written bytes, the territory masks, the split replies.</summary>
public sealed class WorldMapGameTests
{
    /// <summary>
    /// Cuts each line at "//", splits the rest at spaces and bars, and parses each token as one
    /// byte. An int therefore needs four tokens: "00 00 00 05" gives four bytes, while "00000005"
    /// would give the single byte 05.
    /// </summary>
    private static string Hex(string fixture) => Convert.ToHexString(fixture.Split('\n')
        .SelectMany(line => line.Split("//")[0].Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        .Select(b => byte.Parse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray());

    /// <summary>
    /// Skips the 16 header bytes (length, magic, id, session id), so only what the writer added is
    /// left. There is no status byte here, because the record writers do not add one.
    /// </summary>
    private static string Written(Func<FrameBuilder, FrameBuilder> write) => Convert.ToHexString(write(new FrameBuilder(0)).ToArray()[16..]);

    /// <summary>
    /// Each row is an object as JSON and the bytes of its record. The troops part differs by kind
    /// and is easy to mix up: a City writes relation and count, Mines write relation and troopsId
    /// without a count, and an AllianceMine of troop relation 0 writes relation, troopsId and
    /// count.
    /// </summary>
    public static TheoryData<string, string> Objects => new()
    {
        {
            """{"kind": "City", "mapId": 5, "id": 1, "playerId": 2, "name": "A", "level": 4, "art": "c", "relation": 4, "state": 2, "plunder": 1, "allianceTag": "T", "troops": 7, "troopsRelation": 1}""",
            """
            00                 // kind City
            00 00 00 05        // mapId 5
            00 00 00 00 00 00 00 01 // id 1
            00 00 00 00 00 00 00 02 // playerId 2
            00 00 00 01 41     // name "A"
            00 00 00 04        // level 4
            00 00 00 01 63     // art "c"
            04 02 00 00 01 00  // relation 4, state 2, not destroyed, no shield, plundered, not spied
            01 00 00 00 01 54  // alliance "T"
            01 01 00 00 00 07  // troops of relation 1, 7 of them
            """
        },
        {
            """{"kind": "Monster", "mapId": 6, "id": 3, "name": "M", "level": 2, "art": "m", "relation": 4}""",
            """
            01 00 00 00 06     // kind Monster, mapId 6
            00 00 00 00 00 00 00 03 // id 3
            00 00 00 01 4D     // name "M"
            00 00 00 02        // level 2
            00 00 00 01 6D 04  // art "m", relation 4
            """
        },
        {
            """{"kind": "Alliance", "mapId": 7, "id": 4, "protoId": 1011, "flagArt": "f", "allianceTag": "T", "buildName": "B", "art": "a", "level": 1, "maxLevel": 5, "relation": 3, "state": 2}""",
            """
            02 00 00 00 07     // kind Alliance, mapId 7
            00 00 00 01 54     // allianceTag "T"
            00 00 00 00 00 00 00 04 // id 4
            00 00 03 F3        // protoID 1011: the flag art follows
            00 00 00 01 66     // flagTextureArt "f"
            00 00 00 01 42     // buildName "B"
            00 00 00 01 61     // art "a"
            00 00 00 01 00 00 00 05 // level 1, maxLevel 5
            03 02 00 00        // relation 3, state 2, no plunder, no troops
            """
        },
        {
            """{"kind": "Mines", "mapId": 8, "id": 5, "protoId": 3, "level": 2, "name": "W", "art": "w", "troops": 4, "troopsRelation": 2, "troopsId": 9}""",
            """
            03 00 00 00 08     // kind Mines, mapId 8
            00 00 00 00 00 00 00 05 // id 5
            00 00 00 03 00 00 00 02 // protoID 3, level 2
            00 00 00 01 57     // name "W"
            00 00 00 01 77     // art "w"
            01 02              // troops of relation 2
            00 00 00 00 00 00 00 09 // troopsID 9 (no count)
            """
        },
        {
            """{"kind": "AllianceMine", "mapId": 9, "id": 6, "level": 1, "name": "G", "art": "g", "state": 1, "point": 10, "gathering": true, "relation": 0, "troops": 6, "troopsRelation": 0, "troopsId": 77}""",
            """
            04 00 00 00 09     // kind AllianceMine, mapId 9
            00 00 00 00 00 00 00 06 // id 6
            00 00 00 01        // level 1
            00 00 00 01 47     // name "G"
            00 00 00 01 67     // art "g"
            01 00 00 00 0A     // state 1, nPoint 10
            01 00 01 00        // gathering, relation 0, troops, of relation 0: troopsId follows
            00 00 00 00 00 00 00 4D // troopsId 77
            00 00 00 06        // troopsToStayNum 6
            """
        },
        {
            """{"kind": "AllianceNpc", "mapId": 10, "id": 7, "name": "H", "art": "h", "level": 5, "state": 1}""",
            """
            05 00 00 00 0A     // kind AllianceNpc, mapId 10
            00 00 00 00 00 00 00 07 // id 7
            00 00 00 01 48     // name "H"
            00 00 00 01 68     // art "h"
            00 00 00 05 01     // level 5, state 1
            """
        },
        {
            """{"kind": "Miracle", "mapId": 11, "name": "S", "art": "s", "dateInSeconds": 2}""",
            """
            06 00 00 00 0B     // kind Miracle, mapId 11
            00 00 00 01 53     // name "S"
            00 00 00 01 73     // art "s"
            00 00 00 00 00 00 0B B8 // date: 1000 ms + 2 s
            """
        },
        {
            """{"kind": "InvasionMonster", "mapId": 12, "id": 8, "name": "I", "level": 9, "art": "i", "relation": 4}""",
            """
            07 00 00 00 0C     // kind InvasionMonster, mapId 12
            00 00 00 00 00 00 00 08 // id 8
            00 00 00 01 49     // name "I"
            00 00 00 09        // level 9
            00 00 00 01 69 04  // art "i", relation 4
            """
        },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void Each_kind_writes_its_record_layout(string json, string expected)
    {
        var o = System.Text.Json.JsonSerializer.Deserialize<WorldMapObject>(json)!;
        // The 1000 is the current time in ms. It shows in the Miracle row, where dateInSeconds 2
        // becomes 1000 + 2 * 1000 = 3000, or 0xBB8.
        Assert.Equal(Hex(expected), Written(f => MapRecordWriter.Object(f, o, 1000)));
    }

    /// <summary>
    /// The bare record of cell 42 (0x2A) is 9 bytes. A cover sets the flag after the id and adds
    /// two bytes, 1301 being 0x0515; a territory sets a later flag and adds its relation and border
    /// bytes. Cover 0 means no cover.
    /// </summary>
    [Theory]
    [InlineData(0, null, "00 00 00 2A 00 01 00 00 00")]
    [InlineData(1301, null, "00 00 00 2A 01 05 15 01 00 00 00")]
    [InlineData(0, 0x44, "00 00 00 2A 00 01 00 01 02 44 00")]
    public void A_ground_record_writes_its_cover_and_territory_only_when_present(short cover, int? border, string expected)
    {
        (byte, byte)? territory = border is { } b ? ((byte)2, (byte)b) : null;
        // Attribute arguments must be constants and cannot hold a tuple, so a row gives just the
        // border byte and the relation is fixed at 2.
        Assert.Equal(Hex(expected), Written(f => MapRecordWriter.Ground(f, 42, cover, territory: territory)));
    }

    /// <summary>
    /// Bit 0 is the east neighbour, bit 1 north-east, bit 3 west and bit 5 south-east. The middle
    /// cell of the three has both east and west inside, so its mask is 0b000001 + 0b001000 =
    /// 0b001001.
    /// </summary>
    [Theory]
    // A territory of three cells in a row of row 4 (even): the west end has only its east neighbour inside.
    [InlineData(4 * 999 + 10, 0b000001)]
    [InlineData(4 * 999 + 11, 0b001001)]
    [InlineData(4 * 999 + 12, 0b001000)]
    // The corner cell 0: its neighbours off the grid never count.
    [InlineData(0, 0b100001)]
    public void A_territory_cell_s_mask_has_a_bit_per_neighbour_inside(int mapId, int mask)
    {
        // Cell 0 has 1 to the east and 999 to the south-east, which gives bits 0 and 5. Cell 998 +
        // 999 is the last of row 1, where a south-west neighbour in column -1 would land if
        // columns wrapped round; it must not set bit 4.
        var cells = new HashSet<int> { 4 * 999 + 10, 4 * 999 + 11, 4 * 999 + 12, 0, 1, 999, 998 + 999 };
        Assert.Equal(mask, MapGrid.Mask(mapId, cells));
    }

    [Fact]
    public void A_territory_s_cells_get_their_masks_and_the_solid_bit_and_every_odd_row_neighbour_is_symmetric()
    {
        var map = new WorldMap
        {
            Territories = [new WorldTerritory { Relation = 1, Solid = true, Cells = [5 * 999 + 3, 5 * 999 + 4, 4 * 999 + 4] }],
        };
        // The first cell has its east neighbour 5*999+4 and its north-east neighbour inside, so
        // bits 0 and 1 are set, and Solid adds 0x40: the border byte is 0x43, next to relation 1.
        var cells = new MapCells(map);
        // Row 5 is odd (shifted east): 5*999+3's north-east neighbour is 4*999+4.
        Assert.Equal(((byte)1, (byte)(0x40 | 0b000011)), cells.Ground(5 * 999 + 3).Territory);
        Assert.Null(cells.Ground(5 * 999 + 5).Territory);
        for (var id = 4 * 999; id < 6 * 999; id++)
        {
            for (var bit = 0; bit < 6; bit++)
            {
                // Going one step and then back by the opposite bit, three further on, must return
                // to the start: bit 1 from 5*999+3 leads to 4*999+4, and bit 4 from there leads
                // back. One even and one odd row are walked, since the shift differs between them.
                // A negative result means off the grid.
                var n = MapGrid.Neighbour(id, bit);
                Assert.True(n < 0 || MapGrid.Neighbour(n, (bit + 3) % 6) == id, $"{id} bit {bit}");
            }
        }
    }

    [Fact]
    public void A_dense_answer_is_split_into_replies_under_the_frame_limit_each_cell_whole()
    {
        var area = new WorldMapArea { RowFrom = 100, RowTo = 120, ColFrom = 100, ColTo = 120 };
        var map = new WorldMap { Area = area };
        // Makes each object record longer than 400 bytes, so that the area cannot fit into one
        // frame.
        var longName = new string('n', 400);
        foreach (var id in area.Cells())
        {
            map.Objects.Add(new WorldMapObject { Kind = "City", MapId = id, Id = id, Name = longName, Level = 5 });
        }
        using var game = new WorldMapGame(map, 0);
        // 998001 is 999 * 999, that is row 999, column 0, just past a grid of 999 rows. It is
        // asked for, but no record may come back for it.
        var ids = area.Cells().Append(998001).ToList();
        var frames = game.Replies(ids);
        Assert.True(frames.Count > 1);
        var seen = new List<int>();
        foreach (var frame in frames)
        {
            var raw = frame.ToArray();
            // The limit applies to the value of the length field, which does not count its own 4
            // bytes. The least is 13: 12 bytes of header and the status.
            Assert.InRange(raw.Length - 4, 13, WorldMapGame.MaxFrame);
            var read = new PeerBodyReader(raw[16..]);
            Assert.Equal(0, read.Byte());
            var n = read.Int();
            // ToList makes the reads happen now. Left lazy, they would run after the object count
            // below was read and take the wrong bytes. The five bytes are what follows the id of a
            // ground without cover or territory.
            var grounds = Enumerable.Range(0, n).Select(_ =>
            {
                var id = read.Int();
                read.Byte(); read.Byte(); read.Byte(); read.Byte(); read.Byte();
                return id;
            }).ToList();
            var m = read.Int();
            Assert.Equal(n, m);
            var objects = Enumerable.Range(0, m).Select(_ =>
            {
                Assert.Equal(0, read.Byte());
                var id = read.Int();
                read.Long(); read.Long(); read.String(); read.Int(); read.String();
                // Relation, state, destroyed, shield, plunder and spied, then the alliance and
                // troops flags. These cities have neither tag nor troops, so nothing follows the
                // two flags.
                for (var k = 0; k < 8; k++)
                {
                    read.Byte();
                }
                return id;
            }).ToList();
            Assert.Equal(grounds, objects);
            Assert.Equal(0, read.Remaining);
            seen.AddRange(grounds);
        }
        // Equal in order and number: the split loses no cell, repeats none, and leaves out the one
        // off the grid.
        Assert.Equal(area.Cells(), seen);
    }

    [Fact]
    public void The_default_world_map_holds_every_kind_the_own_city_and_the_grid_s_left_edge()
    {
        var world = PeerWorld.LoadDefault();
        var map = world.WorldMap!;
        Assert.True(map.Area.Contains(world.Player.CityMapId));
        Assert.Equal(0, map.Area.ColFrom);
        // Intersect drops names that are not in Kinds and the last sort puts the rest in the order
        // of Kinds, so the two sides are equal only if each kind occurs in the map.
        Assert.Equal(WorldMapObject.Kinds, map.Objects.Select(o => o.Kind).Distinct().Order().Intersect(WorldMapObject.Kinds).OrderBy(k => Array.IndexOf(WorldMapObject.Kinds, k)));
        // Duplicates are kept, so this asks for exactly four territories, one of each relation.
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, map.Territories.Select(t => t.Relation).Order());
        Assert.Contains(map.Objects, o => o.ProtoId == 1001);
        Assert.Contains(map.Objects, o => o.ProtoId == 1011);
        Assert.Equal(map.Objects.Count, map.Objects.Select(o => o.MapId).Distinct().Count());
        var cells = new MapCells(map);
        // MapCells holds many more objects than the map lists, so it adds some itself. Building it
        // a second time from the same map must give the same count.
        Assert.True(cells.ObjectCount > map.Objects.Count + 100, cells.ObjectCount + " objects");
        Assert.Equal(cells.ObjectCount, new MapCells(map).ObjectCount);
    }

    [Fact]
    public void The_default_world_map_shows_every_troop_count_band_and_relation_and_each_city_state()
    {
        var map = PeerWorld.LoadDefault().WorldMap!;
        var cities = map.Objects.Where(o => o.Kind == "City").ToList();
        // Superset takes the required values first; the map may hold others besides.
        Assert.Superset(new HashSet<int> { 1, 9, 12 }, cities.Select(c => c.Troops).ToHashSet());
        Assert.Superset(new HashSet<byte> { 0, 1, 2, 3, 4 }, cities.Where(c => c.Troops > 0).Select(c => c.TroopsRelation).ToHashSet());
        Assert.Superset(new HashSet<int> { 3, 5 }, cities.Where(c => c.State == 2).Select(c => c.Level).ToHashSet());
        Assert.Contains(cities, c => c.Shield == 1);
        Assert.Contains(cities, c => c.Plunder == 1);
        Assert.Contains(cities, c => c.Spied == 1);
        Assert.Contains(cities, c => c.Destroyed == 1);
        Assert.Contains(map.Territories, t => t.Solid);
        Assert.Contains(map.Territories, t => !t.Solid);
        Assert.Contains(map.Objects, o => o.ProtoId == 1011 && o.FlagArt.Length > 0);
        Assert.Equal(600, map.Objects.Single(o => o.Kind == "Miracle").DateInSeconds);
        Assert.Superset(new HashSet<byte> { 0, 2 }, map.Objects.Where(o => o.Kind == "AllianceMine").Select(o => o.State).ToHashSet());
        // On the schedule: a city's troop count and a hunt monster's state change.
        var changes = map.Schedule.SelectMany(s => s.Changes).ToList();
        // The change must hit a city that already has troops and give it a different count,
        // otherwise the step would alter nothing.
        Assert.Contains(changes, c => c.TroopsCount != null && cities.Any(o => o.MapId == c.MapId && o.Troops > 0 && o.Troops != c.TroopsCount));
        Assert.Contains(changes, c => c.State != null && map.Objects.Any(o => o.MapId == c.MapId && o.Kind == "AllianceNpc"));
    }

    [Fact]
    public void A_schedule_step_changes_the_world_and_names_the_changed_cells()
    {
        var map = new WorldMap { Objects = [new WorldMapObject { Kind = "City", MapId = 9, Troops = 1 }, new WorldMapObject { Kind = "Monster", MapId = 10 }] };
        using var game = new WorldMapGame(map, 0);
        // Cell 9 gets new troops and cell 10 loses its object, so both are named in the push
        // (0xBBB is 3003). Cell 11 holds no object, so its change has no effect and its id is left
        // out. The push carries ids alone, not the new records.
        var push = game.RunStep(new WorldMapStep { Changes = [new WorldMapChange { MapId = 9, TroopsCount = 5 }, new WorldMapChange { MapId = 10, Remove = true }, new WorldMapChange { MapId = 11, Level = 2 }] });
        Assert.Equal(Hex("00 00 00 19 | 56 4F 52 4E | 00 00 0B BB | 00 00 00 00 | 00 | 00 00 00 02 00 00 00 09 00 00 00 0A"),
            Convert.ToHexString(push.ToArray()));
        Assert.Equal(5, game.Cells.Object(9)!.Troops);
        Assert.Null(game.Cells.Object(10));
    }
}
