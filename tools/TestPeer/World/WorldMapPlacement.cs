/*
 * Answers map requests by testing them against the shared cells and the placement settings, then
 * changing the cells and the player. Install registers the handlers; each reads its frame, checks
 * it, and replies 0 on success or a non-zero status on refusal. A building is placed in two
 * requests: AllianceBuild chooses it and BuildingMark names only the cell, so the choice is kept
 * in _buildingId between them. Both move handlers end in MoveCityTo, and Free, built on Range, is
 * the occupancy test for moves and unforced marks. A frame too short to read gets no reply.
 */
namespace Vorn.TestPeer;

/// <summary>
/// The peer's answers to the mini map (3007), the alliance building footprint (12036) and mark (3004), and the
/// city moves (4004, 4018 to 4021). A move puts the own city on its new cell and pushes the role record (1005)
/// with the new city cell; a building mark puts the building on the map, so later area replies carry it.
/// </summary>
public sealed class WorldMapPlacement
{
    public const int BuildingMark = 3004;
    public const int MiniMap = 3007;
    public const int MoveRandom = 4004;
    public const int MoveInfo = 4018;
    public const int Move = 4019;
    public const int TerritoryInfo = 4020;
    public const int TerritoryMove = 4021;
    public const int AllianceBuild = 12036;

    /// <summary>
    /// Held only around the reads and writes of _buildingId.
    /// </summary>
    private readonly object _gate = new();
    private readonly PeerWorld _world;
    private readonly MapCells _cells;
    private readonly WorldPlacement _settings;
    /// <summary>
    /// The last building accepted by OnAllianceBuild, one per instance and not per connection: a
    /// later 12036 replaces it.
    /// </summary>
    private int _buildingId;
    /// <summary>
    /// Incremented before use, so the first building placed gets 310000001.
    /// </summary>
    private long _nextObjectId = 310_000_000;

    public WorldMapPlacement(PeerWorld world, WorldMapGame map)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(map);
        _world = world;
        _cells = map.Cells;
        // Without placement data the defaults apply: no buildings, so every 12036 is refused,
        // while moves still work with radius 1 and price 0.
        _settings = map.Cells.Map.Placement ?? new WorldPlacement();
    }

    public WorldMapPlacement Install(GameServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        server.On(MiniMap, r => _ = r.Reply(0, MiniMapBody));
        server.On(AllianceBuild, OnAllianceBuild);
        server.On(BuildingMark, OnBuildingMark);
        server.On(MoveInfo, r => _ = r.Reply(0, f => Price(f, _settings.CityRadius, _settings.MoveIcon, _settings.MovePrice, twoIcons: true)));
        server.On(TerritoryInfo, r => _ = r.Reply(0, f => Price(f, _settings.CityRadius, _settings.TerritoryIcon, _settings.TerritoryPrice, twoIcons: false)));
        server.On(Move, r => OnMove(r, territory: false));
        server.On(TerritoryMove, r => OnMove(r, territory: true));
        server.On(MoveRandom, OnRandomMove);
        return this;
    }

    /// <summary>The own alliance's territory cells.</summary>
    public IEnumerable<int> OwnTerritory => _cells.Map.Territories.Where(t => t.Relation == 0).SelectMany(t => t.Cells);

    private void MiniMapBody(FrameBuilder f)
    {
        if (_world.Player.Alliance == null)
        {
            f.Byte(0);
            return;
        }
        f.Byte(1).Int(_settings.Members.Count);
        foreach (var m in _settings.Members)
        {
            f.Long(m.CityId).Int(m.MapId);
        }
        // With no alliance city the body ends at this 0 byte, and the territory is not sent
        // either.
        if (_settings.AllianceCityMapId is not { } city)
        {
            f.Byte(0);
            return;
        }
        // Made into a list because the count goes out before the cells and both must agree.
        var territory = OwnTerritory.ToList();
        f.Byte(1).Int(city).Int(territory.Count);
        territory.ForEach(id => f.Int(id));
    }

    private void OnAllianceBuild(PeerRequest r)
    {
        int id;
        try
        {
            id = r.Frame.Read().Int();
        }
        catch (InvalidDataException)
        {
            return;
        }
        if (_settings.Buildings.FirstOrDefault(b => b.Id == id) is not { } b)
        {
            _ = r.Reply(1);
            return;
        }
        // Reached only for a listed id, so a refused request leaves the earlier choice standing.
        lock (_gate)
        {
            _buildingId = id;
        }
        _ = r.Reply(0, f => f.String(b.Art).Int(b.BuildRadius).Int(b.ManorRadius).Int(b.StandardScore).Byte((byte)(b.Independent ? 1 : 0)));
    }

    /// <summary>0 marked (the building stands there now), 1 refused (occupied), 2 the player must confirm; a forced mark is placed.</summary>
    private void OnBuildingMark(PeerRequest r)
    {
        int centre;
        var forced = false;
        try
        {
            var read = r.Frame.Read();
            centre = read.Int();
            // The flag byte is optional: a frame holding only the cell counts as not forced, as
            // does any value but 1.
            forced = read.Remaining > 0 && read.Byte() == 1;
        }
        catch (InvalidDataException)
        {
            return;
        }
        WorldBuildingFootprint? building;
        lock (_gate)
        {
            building = _settings.Buildings.FirstOrDefault(b => b.Id == _buildingId);
        }
        if (building == null || !MapGrid.OnGrid(centre))
        {
            _ = r.Reply(1);
            return;
        }
        // Forcing skips both tests below, but not the building and grid checks above. Occupancy
        // comes first, so a taken cell that is also a warn cell answers 1, not 2.
        if (!forced)
        {
            if (!Free(centre, building.BuildRadius))
            {
                _ = r.Reply(1);
                return;
            }
            if (_settings.WarnCells.Contains(centre))
            {
                _ = r.Reply(2);
                return;
            }
        }
        _cells.Put(new WorldMapObject
        {
            Kind = "Alliance", MapId = centre, Id = Interlocked.Increment(ref _nextObjectId), ProtoId = building.ProtoId,
            BuildName = building.Name, Art = building.Art, AllianceTag = "ASH", Relation = 0, FlagArt = _world.Player.Alliance?.FlagArt ?? "",
        });
        _ = r.Reply(0);
    }

    /// <summary>
    /// An icon replaces the price altogether. Without one, radius 1 and price 500 go out as 1, 0,
    /// 0, 500 with twoIcons and as 1, 0, 500 without; the extra zero byte keeps the price where
    /// that layout has it.
    /// </summary>
    private static void Price(FrameBuilder f, int radius, string? icon, double price, bool twoIcons)
    {
        f.Int(radius);
        if (icon != null)
        {
            f.Byte(1).String(icon);
            return;
        }
        f.Byte(0);
        if (twoIcons)
        {
            f.Byte(0);
        }
        f.Double(price);
    }

    private void OnMove(PeerRequest r, bool territory)
    {
        int cell;
        try
        {
            cell = r.Frame.Read().Int();
        }
        catch (InvalidDataException)
        {
            return;
        }
        // The grid test stands first so that Range starts from a real cell. The city's present
        // cell is ignored, which lets it move to a spot overlapping its old one. For a territory
        // move only the centre must lie in the territory, not the whole radius.
        if (!MapGrid.OnGrid(cell) || !Free(cell, _settings.CityRadius, _world.Player.CityMapId) || (territory && !OwnTerritory.Contains(cell)))
        {
            _ = r.Reply(1);
            return;
        }
        MoveCityTo(r, cell);
    }

    private void OnRandomMove(PeerRequest r)
    {
        var from = _world.Player.CityMapId;
        // Not random: it tries every third cell id after the present one, up to 600 further, and
        // takes the first that fits. From 1000 that is 1003, 1006 and so on to 1600. The explicit
        // -1 marks failure, since the usual default of 0 would pass the check below as a cell.
        var cell = Enumerable.Range(1, 200).Select(i => from + i * 3).FirstOrDefault(c => MapGrid.OnGrid(c) && Free(c, _settings.CityRadius, from), -1);
        if (cell < 0)
        {
            _ = r.Reply(1);
            return;
        }
        MoveCityTo(r, cell);
    }

    // The reply first, then the role record with the new city cell, as the server sends them.
    private void MoveCityTo(PeerRequest r, int cell)
    {
        var player = _world.Player;
        var from = player.CityMapId;
        // If no city object stands on the old cell, only the player's record moves.
        if (_cells.Object(from) is { Kind: "City" } city)
        {
            // The old cell is cleared before the object's MapId changes; the same object is then
            // put back, so its other fields are kept.
            _cells.Apply(new WorldMapChange { MapId = from, Remove = true });
            city.MapId = cell;
            _cells.Put(city);
        }
        // Must be set before Reply runs, because RoleInfo reads the cell from the player when the
        // push is built.
        player.CityMapId = cell;
        _ = Reply(r);

        async Task Reply(PeerRequest request)
        {
            await request.Reply(0).ConfigureAwait(false);
            var push = new FrameBuilder(WorldGame.RoleInfo).Status(0);
            WorldReplies.RoleInfo(push, player);
            await request.Send(push).ConfigureAwait(false);
        }
    }

    /// <summary>No object and nothing blocked within the radius (the own city's old cell aside).</summary>
    public bool Free(int centre, int radius, int ignore = -1)
    {
        // The ignored cell is excused from the object test only; if it is listed as blocked it
        // still fails. The default of -1 excuses no grid cell.
        foreach (var id in Range(centre, radius))
        {
            if (_settings.Blocked.Contains(id) || (id != ignore && _cells.Object(id) != null))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The cells within a radius of a centre, the centre included.</summary>
    public static HashSet<int> Range(int centre, int radius)
    {
        // Grows outwards one ring per step. Radius 0 gives the centre alone and radius 1 at most 7
        // cells, fewer at the map's edge. The centre itself is not checked, so callers test it
        // first.
        var seen = new HashSet<int> { centre };
        var ring = new List<int> { centre };
        for (var step = 0; step < radius; step++)
        {
            var next = new List<int>();
            foreach (var id in ring)
            {
                for (var bit = 0; bit < 6; bit++)
                {
                    var n = MapGrid.Neighbour(id, bit);
                    // A negative id means no neighbour on that side. Add returns false for a cell
                    // already reached, so each cell is expanded only once.
                    if (n >= 0 && seen.Add(n))
                    {
                        next.Add(n);
                    }
                }
            }
            ring = next;
        }
        return seen;
    }
}
