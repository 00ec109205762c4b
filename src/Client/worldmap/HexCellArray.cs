/// <summary>
/// The cells of a grid, indexed by map id (row × width + col). Positions, coordinates and the neighbours of the
/// standard layout follow from the id, so nothing is stored per cell; only neighbour links set by hand are kept.
/// </summary>
public sealed class HexCellArray
{
    // Offsets (col, row) of the neighbours by direction, for even and odd rows (odd rows sit half a column east).
    private static readonly (int Col, int Row)[] EvenRow = [(0, -1), (1, 0), (0, 1), (-1, 1), (-1, 0), (-1, -1)];
    private static readonly (int Col, int Row)[] OddRow = [(1, -1), (1, 0), (1, 1), (0, 1), (-1, 0), (0, -1)];

    private readonly Dictionary<int, int> _links = new();

    public HexCellArray(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public int Length => Width * Height;

    /// <summary>The cell of a map id; none for an id outside the grid.</summary>
    public HexCell? this[int mapId] => Contains(mapId) ? new HexCell(this, mapId, mapId % Width, mapId / Width) : null;

    public bool Contains(int mapId) => mapId >= 0 && mapId < Length;

    /// <summary>The cell at column and row, none outside the grid.</summary>
    public HexCell? At(int col, int row) =>
        col >= 0 && col < Width && row >= 0 && row < Height ? new HexCell(this, row * Width + col, col, row) : null;

    internal HexCell? Neighbor(int mapId, HexDirection direction)
    {
        if (_links.Count > 0 && _links.TryGetValue(LinkKey(mapId, direction), out var linked))
        {
            return this[linked];
        }
        var row = mapId / Width;
        var col = mapId % Width;
        var (dc, dr) = ((row & 1) == 0 ? EvenRow : OddRow)[(int)direction];
        return At(col + dc, row + dr);
    }

    internal void Link(int mapId, HexDirection direction, int otherId)
    {
        _links[LinkKey(mapId, direction)] = otherId;
        _links[LinkKey(otherId, direction.Opposite())] = mapId;
    }

    private static int LinkKey(int mapId, HexDirection direction) => mapId * 6 + (int)direction;
}
