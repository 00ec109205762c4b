/*
 * Tests the placement answers of a WorldGame over one connection per test, opened by the first
 * AskAsync. The constructor builds a world whose cells each play one part: the city, own
 * territory, a blocked cell and a warned one. Requests change that world, so tests check both the
 * frames and the state of _world and the game's map afterwards.
 */
namespace Vorn.TestPeer.Tests;

/// <summary>The peer's mini map, building footprint and mark, and city move answers, over a raw loopback socket.</summary>
public sealed class WorldMapPlacementTests : IDisposable
{
    private const int City = 5000;
    private const int Own = 6000;
    private const int Blocked = 7000;
    private const int Warned = 8000;

    private readonly GameServer _server = new GameServer().Start();
    private readonly WorldGame _game;
    private readonly PeerWorld _world;
    private RawClient? _client;

    public WorldMapPlacementTests()
    {
        _world = new PeerWorld
        {
            Player = new WorldPlayer { Alliance = new WorldAlliance { Id = 7, FlagArt = "f" }, CityMapId = City, PlayerId = 8, CityObjectId = 9 },
            WorldMap = new WorldMap
            {
                Territories = { new WorldTerritory { Relation = 0, Cells = { Own, Own + 1 } }, new WorldTerritory { Relation = 3, Cells = { 9000 } } },
                Objects = { new WorldMapObject { Kind = "City", MapId = City, Id = 9, Name = "me" } },
                Placement = new WorldPlacement
                {
                    Members = { new WorldMember { CityId = 2, MapId = 300 } },
                    AllianceCityMapId = 400,
                    Blocked = { Blocked },
                    Buildings = { new WorldBuildingFootprint { Id = 1011, Art = "a", BuildRadius = 0, ManorRadius = 2, StandardScore = 20 } },
                    WarnCells = { Warned },
                    CityRadius = 0,
                    MovePrice = 2,
                    TerritoryIcon = "t",
                },
            },
        };
        _game = new WorldGame(_world).Install(_server);
    }

    public void Dispose()
    {
        _client?.Dispose();
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Session id 0 is used here, as in pushes, so a reply and a push differ by message id alone.
    /// </summary>
    private static string Request(int id, string body = "") =>
        $"{12 + RawClient.Bytes(body).Length:X8} 564F524E {id:X8} 00000000 {body}";

    private static string Reply(int id, string body) => RawClient.Hex($"{12 + RawClient.Bytes(body).Length:X8} 564F524E {id:X8} 00000000 {body}");

    private async Task<string> AskAsync(int id, string body = "")
    {
        _client ??= await RawClient.ConnectAsync(_server.Port);
        await _client.SendAsync(Request(id, body));
        return await _client.ReadFrameAsync();
    }

    [Fact]
    public async Task The_mini_map_names_the_members_the_alliance_city_and_the_own_territory()
    {
        // 0x12C is the member's cell 300, 0x190 the alliance city's 400, and 0x1770 and 0x1771 the
        // own cells 6000 and 6001. Cell 9000 is missing because its territory has relation 3, not
        // 0.
        Assert.Equal(Reply(3007, "00 | 01 | 00000001 | 0000000000000002 0000012C | 01 | 00000190 | 00000002 | 00001770 00001771"), await AskAsync(3007));
    }

    [Fact]
    public async Task A_mark_is_refused_on_taken_cells_asks_on_warned_ones_and_a_forced_one_places_the_building()
    {
        // 0x1F40 is the warned cell 8000. The mark is refused outright at first; only after 12036
        // has been answered for building 1011 (0x3F3) does the same request get the warning,
        // status 2. The order of the calls matters.
        Assert.Equal(Reply(3004, "01"), await AskAsync(3004, "00001F40 00"));
        Assert.Equal(Reply(12036, "01"), await AskAsync(12036, "00000001"));
        Assert.Equal(Reply(12036, "00 | 00000001 61 | 00000000 | 00000002 | 00000014 | 00"), await AskAsync(12036, "000003F3"));
        Assert.Equal(Reply(3004, "01"), await AskAsync(3004, $"{Blocked:X8} 00"));
        Assert.Equal(Reply(3004, "02"), await AskAsync(3004, $"{Warned:X8} 00"));
        // A warning places nothing; the last byte of the next request, 01, forces the mark. The
        // cell is then taken, so a further mark gets status 1.
        Assert.Null(_game.Map!.Cells.Object(Warned));
        Assert.Equal(Reply(3004, "00"), await AskAsync(3004, $"{Warned:X8} 01"));
        Assert.Equal("Alliance", _game.Map.Cells.Object(Warned)!.Kind);
        Assert.Equal(Reply(3004, "01"), await AskAsync(3004, $"{Warned:X8} 00"));
    }

    /// <summary>
    /// 4019 accepts a free cell and also the cell the city already stands on. 4021 accepts own
    /// territory, so it refuses 1234, which 4019 allows.
    /// </summary>
    [Theory]
    [InlineData(4019, Blocked, false)]
    [InlineData(4019, City, true)]
    [InlineData(4019, 1234, true)]
    [InlineData(4021, 1234, false)]
    [InlineData(4021, Own, true)]
    public async Task A_move_to_a_free_cell_moves_the_city_and_pushes_the_role_record(int id, int cell, bool moves)
    {
        // 4000000000000000 is the double 2.0, the MovePrice.
        Assert.Equal(Reply(4018, "00 | 00000000 | 00 | 00 | 4000000000000000"), await AskAsync(4018));
        Assert.Equal(Reply(4020, "00 | 00000000 | 01 | 00000001 74"), await AskAsync(4020));
        var answer = await AskAsync(id, $"{cell:X8}");
        Assert.Equal(Reply(id, moves ? "00" : "01"), answer);
        if (!moves)
        {
            Assert.Equal(City, _world.Player.CityMapId);
            Assert.True(await _client!.StaysQuietAsync(TimeSpan.FromMilliseconds(200)));
            return;
        }
        var push = await _client!.ReadFrameAsync();
        // The first 8 hex digits are the length, which is skipped; 0x3ED is 1005, the role record,
        // sent after the answer.
        Assert.StartsWith(RawClient.Hex("564F524E 000003ED"), push[8..]);
        Assert.Equal(cell, _world.Player.CityMapId);
        Assert.Equal("City", _game.Map!.Cells.Object(cell)!.Kind);
        // The old cell must be empty, unless the city moved onto its own cell.
        Assert.True(cell == City || _game.Map.Cells.Object(City) == null);
    }
}
