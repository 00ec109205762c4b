/// <summary>
/// Sizes of one world map cell, in world units. The derived steps are the single-precision values the positions
/// are computed with, written out so that no compiler folding can move them by a bit.
/// </summary>
public static class HexMetrics
{
    /// <summary>Centre to corner.</summary>
    public const float outerRadius = 0.781f;

    /// <summary>Centre to edge: outerRadius × 0.866025404.</summary>
    public const float innerRadius = 0.67636585f;

    /// <summary>x distance between neighbours in one row: 2 × innerRadius.</summary>
    public const float ColumnStep = 1.3527317f;

    /// <summary>z distance between rows (rows grow toward -z): 1.5 × outerRadius.</summary>
    public const float RowStep = 1.1715f;

    /// <summary>Three times outerRadius: the z extent of two rows, which turns z into a cube coordinate.</summary>
    public const float TripleOuterRadius = 2.343f;

    /// <summary>y of every cell centre.</summary>
    public const float CellHeight = 0.05f;
}
