namespace Vorn.TestPeer;

/// <summary>
/// The world map's grid as the peer knows it: 999 by 999 cells, map id row * 999 + column, odd rows shifted half
/// a cell east, north toward row 0. The border mask has one bit per neighbour inside a set of cells: east 0,
/// north-east 1, north-west 2, west 3, south-west 4, south-east 5.
/// </summary>
public static class MapGrid
{
    public const int Width = 999;
    public const int Height = 999;

    // (column step, row step) of east, north-east, north-west, west, south-west, south-east, on even and odd rows.
    private static readonly (int Col, int Row)[] Even = [(1, 0), (0, -1), (-1, -1), (-1, 0), (-1, 1), (0, 1)];
    private static readonly (int Col, int Row)[] Odd = [(1, 0), (1, -1), (0, -1), (-1, 0), (0, 1), (1, 1)];

    public static bool OnGrid(int mapId) => mapId >= 0 && mapId < Width * Height;

    /// <summary>The neighbour of a cell by mask bit, -1 off the grid.</summary>
    public static int Neighbour(int mapId, int bit)
    {
        var row = mapId / Width;
        var col = mapId % Width;
        var (dc, dr) = ((row & 1) == 0 ? Even : Odd)[bit];
        var c = col + dc;
        var r = row + dr;
        return c < 0 || c >= Width || r < 0 || r >= Height ? -1 : r * Width + c;
    }

    /// <summary>The six-bit mask of the cell's neighbours that lie in the set.</summary>
    public static int Mask(int mapId, IReadOnlySet<int> cells)
    {
        var mask = 0;
        for (var bit = 0; bit < 6; bit++)
        {
            var n = Neighbour(mapId, bit);
            if (n >= 0 && cells.Contains(n))
            {
                mask |= 1 << bit;
            }
        }
        return mask;
    }
}
