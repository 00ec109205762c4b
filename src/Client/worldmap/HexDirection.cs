/// <summary>The six neighbour directions of a cell; north is toward the previous row (+z).</summary>
public enum HexDirection
{
    NE = 0,
    E = 1,
    SE = 2,
    SW = 3,
    W = 4,
    NW = 5,
}
