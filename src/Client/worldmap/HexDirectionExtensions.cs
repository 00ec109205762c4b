/// <summary>
/// Finds the reverse direction, which HexCellArray.Link uses for the back link.
/// </summary>
public static class HexDirectionExtensions
{
    /// <summary>
    /// Opposites lie three values apart: E (1) gives W (4), NW (5) gives SE (2).
    /// </summary>
    public static HexDirection Opposite(this HexDirection direction) =>
        (int)direction < 3 ? direction + 3 : direction - 3;
}
