using System.Numerics;

/// <summary>
/// One world map cell: its map id, axial coordinates, centre and neighbours. Cells are made from the map id when
/// asked for, so two cell objects of one id are equal; the grid keeps only links set by hand.
/// </summary>
public sealed class HexCell : IEquatable<HexCell>
{
    private readonly HexCellArray _cells;

    internal HexCell(HexCellArray cells, int index, int col, int row)
    {
        _cells = cells;
        nIndex = index;
        coordinates = HexCoordinates.FromOffsetCoordinates(col, row);
        // The odd rows are shifted half a column east: (col + row * 0.5 - row / 2) is col or col + 0.5.
        pos = new Vector3((col + row * 0.5f - row / 2) * HexMetrics.ColumnStep, HexMetrics.CellHeight, -row * HexMetrics.RowStep);
    }

    /// <summary>The map id.</summary>
    public int nIndex { get; }

    public HexCoordinates coordinates { get; }

    /// <summary>The world position of the cell centre.</summary>
    public Vector3 pos { get; }

    /// <summary>The six neighbours by <see cref="HexDirection"/>; none where the cell lies on the map's edge.</summary>
    public HexCell?[] neighbors
    {
        get
        {
            var all = new HexCell?[6];
            for (var d = 0; d < 6; d++)
            {
                all[d] = GetNeighbor((HexDirection)d);
            }
            return all;
        }
    }

    public HexCell? GetNeighbor(HexDirection direction) => _cells.Neighbor(nIndex, direction);

    /// <summary>Links the cell both ways: the other cell gets this one in the opposite direction.</summary>
    public void SetNeighbor(HexDirection direction, HexCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _cells.Link(nIndex, direction, cell.nIndex);
    }

    public bool Equals(HexCell? other) => other is not null && other.nIndex == nIndex && ReferenceEquals(other._cells, _cells);

    public override bool Equals(object? obj) => Equals(obj as HexCell);

    public override int GetHashCode() => nIndex;

    public static bool operator ==(HexCell? a, HexCell? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(HexCell? a, HexCell? b) => !(a == b);

    public override string ToString() => "HexCell " + nIndex + " " + coordinates;
}
