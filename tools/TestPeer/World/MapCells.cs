namespace Vorn.TestPeer;

/// <summary>
/// The world map's cells as the peer keeps them: the covers, each territory cell's relation and border code
/// (its mask of neighbours in the same territory, and the solid bit), and the object on each cell, the
/// spread rule's monsters and resource points included. Changes of the schedule or of tests go through it under
/// its lock.
/// </summary>
public sealed class MapCells
{
    private readonly object _gate = new();
    private readonly Dictionary<int, short> _covers = new();
    private readonly Dictionary<int, (byte Relation, byte Border)> _territory = new();
    private readonly Dictionary<int, WorldMapObject> _objects = new();

    public MapCells(WorldMap map)
    {
        Map = map;
        foreach (var c in map.Covers)
        {
            _covers[c.MapId] = c.CoverId;
        }
        foreach (var t in map.Territories)
        {
            var set = t.Cells.ToHashSet();
            foreach (var id in t.Cells)
            {
                _territory[id] = (t.Relation, (byte)(MapGrid.Mask(id, set) | (t.Solid ? 0x40 : 0)));
            }
        }
        foreach (var o in map.Objects)
        {
            _objects[o.MapId] = o.Copy();
        }
        if (map.Spread is { } spread)
        {
            foreach (var id in map.Area.Cells().Where(id => !_objects.ContainsKey(id)))
            {
                if (Spread(spread, id) is { } o)
                {
                    _objects[id] = o;
                }
            }
        }
    }

    public WorldMap Map { get; }

    public int ObjectCount
    {
        get
        {
            lock (_gate)
            {
                return _objects.Count;
            }
        }
    }

    /// <summary>The monster or resource point the spread rule puts on a cell, or none.</summary>
    public static WorldMapObject? Spread(WorldMapSpread spread, int mapId)
    {
        var draw = spread.Draw(mapId);
        var d = (int)(draw % 100);
        var level = (int)((draw >> 8) % 10) + 1;
        if (d < spread.MonsterPercent)
        {
            return new WorldMapObject { Kind = "Monster", MapId = mapId, Id = 5_000_000 + mapId, Name = "Raider", Level = level, Relation = 4 };
        }
        if (d < spread.MonsterPercent + spread.ResourcePercent)
        {
            var proto = (int)((draw >> 16) % 3) + 1;
            var name = proto switch { 1 => "Farm", 2 => "Well", _ => "Forest" };
            return new WorldMapObject { Kind = "Mines", MapId = mapId, Id = 6_000_000 + mapId, ProtoId = proto, Level = level, Name = name };
        }
        return null;
    }

    /// <summary>The ground record's fields of a cell: plain ground outside the area's covers and territories.</summary>
    public (short Cover, (byte Relation, byte Border)? Territory) Ground(int mapId)
    {
        lock (_gate)
        {
            return (_covers.GetValueOrDefault(mapId), _territory.TryGetValue(mapId, out var t) ? t : null);
        }
    }

    /// <summary>A copy of the object on a cell, or none.</summary>
    public WorldMapObject? Object(int mapId)
    {
        lock (_gate)
        {
            return _objects.TryGetValue(mapId, out var o) ? o.Copy() : null;
        }
    }

    public void Put(WorldMapObject o)
    {
        lock (_gate)
        {
            _objects[o.MapId] = o.Copy();
        }
    }

    /// <summary>Applies a change; false when the cell holds no object.</summary>
    public bool Apply(WorldMapChange change)
    {
        lock (_gate)
        {
            if (!_objects.TryGetValue(change.MapId, out var o))
            {
                return false;
            }
            if (change.Remove)
            {
                _objects.Remove(change.MapId);
                return true;
            }
            if (change.TroopsCount is { } troops)
            {
                o.Troops = troops;
            }
            if (change.Level is { } level)
            {
                o.Level = level;
            }
            if (change.State is { } state)
            {
                o.State = state;
            }
            return true;
        }
    }
}
