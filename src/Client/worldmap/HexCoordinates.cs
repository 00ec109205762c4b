using System.Numerics;

/// <summary>Axial coordinates of a cell: x = col - row / 2, z = row; the third cube coordinate is -x - z.</summary>
public readonly struct HexCoordinates : IEquatable<HexCoordinates>
{
    public HexCoordinates(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    public readonly int x;
    public readonly int z;

    public int X => x;

    public int Z => z;

    public int Y => -x - z;

    public static HexCoordinates FromOffsetCoordinates(int col, int row) => new(col - row / 2, row);

    /// <summary>
    /// The coordinates of the cell holding a point of the grid's own space (y ignored): the fractional cube
    /// coordinates rounded half to even, and the coordinate with the largest rounding error recomputed from the
    /// other two when the three do not sum to zero.
    /// </summary>
    public static HexCoordinates FromPosition(Vector3 position)
    {
        var a = position.X / HexMetrics.ColumnStep;
        var b = position.Z / -HexMetrics.TripleOuterRadius;
        var fx = a - b;
        var fy = -a - b;
        var fz = -fx - fy;
        var ix = (int)MathF.Round(fx, MidpointRounding.ToEven);
        var iy = (int)MathF.Round(fy, MidpointRounding.ToEven);
        var iz = (int)MathF.Round(fz, MidpointRounding.ToEven);
        if (ix + iy + iz != 0)
        {
            var dx = MathF.Abs(fx - ix);
            var dy = MathF.Abs(fy - iy);
            var dz = MathF.Abs(fz - iz);
            if (dx > dy && dx > dz)
            {
                ix = -iy - iz;
            }
            else if (dz > dy)
            {
                iz = -ix - iy;
            }
        }
        return new HexCoordinates(ix, iz);
    }

    public bool Equals(HexCoordinates other) => x == other.x && z == other.z;

    public override bool Equals(object? obj) => obj is HexCoordinates other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(x, z);

    public static bool operator ==(HexCoordinates a, HexCoordinates b) => a.Equals(b);

    public static bool operator !=(HexCoordinates a, HexCoordinates b) => !a.Equals(b);

    public override string ToString() => "(" + x + ", " + Y + ", " + z + ")";
}
