/*
 * Bounds a rectangle of map cells by row and column, and translates to and from cell ids to test
 * or list its cells.
 */
using System.Text.Json.Serialization;

namespace Vorn.TestPeer;

/// <summary>The rows and columns (both ends included) where the world map has more than plain ground.</summary>
public sealed class WorldMapArea
{
    [JsonPropertyName("rowFrom")]
    public int RowFrom { get; set; }

    /// <summary>
    /// The default of -1 lies below RowFrom's 0, so an unset area contains no cell.
    /// </summary>
    [JsonPropertyName("rowTo")]
    public int RowTo { get; set; } = -1;

    [JsonPropertyName("colFrom")]
    public int ColFrom { get; set; }

    [JsonPropertyName("colTo")]
    public int ColTo { get; set; } = -1;

    public bool Contains(int mapId)
    {
        // Ids run row by row: were the width 100, id 205 would be row 2, column 5.
        var row = mapId / MapGrid.Width;
        var col = mapId % MapGrid.Width;
        return row >= RowFrom && row <= RowTo && col >= ColFrom && col <= ColTo;
    }

    /// <summary>
    /// Runs lazily, reading the bounds as the caller iterates.
    /// </summary>
    public IEnumerable<int> Cells()
    {
        for (var row = RowFrom; row <= RowTo; row++)
        {
            for (var col = ColFrom; col <= ColTo; col++)
            {
                yield return row * MapGrid.Width + col;
            }
        }
    }
}
