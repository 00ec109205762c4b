namespace Vorn.Game;

/// <summary>
/// A border piece and its turn: which of the thirteen piece arts a border cell takes and in how many 60° steps
/// it is rotated. The table is keyed by the six-bit mask of the cell's neighbours inside the set (bit 0 east,
/// then counter-clockwise: north-east, north-west, west, south-west, south-east).
/// </summary>
public class TypeDirection
{
    // Per piece type, the masks of its rotations 0, 1, 2...; each rotation step turns the mask's bits one place
    // toward bit 0. Shapes that repeat under rotation list only their first turns, so every mask occurs once.
    private static readonly (int Type, int[] Keys)[] Pieces =
    [
        (63, [0]),
        (62, [4, 2, 1, 32, 16, 8]),
        (60, [6, 3, 33, 48, 24, 12]),
        (58, [5, 34, 17, 40, 20, 10]),
        (54, [36, 18, 9]),
        (21, [42, 21]),
        (13, [26, 13, 38, 19, 41, 52]),
        (11, [25, 44, 22, 11, 37, 50]),
        (9, [27, 45, 54]),
        (7, [56, 28, 14, 7, 35, 49]),
        (5, [58, 29, 46, 23, 43, 53]),
        (3, [57, 60, 30, 15, 39, 51]),
        (1, [59, 61, 62, 31, 47, 55]),
    ];

    public TypeDirection(int nT, int nD)
    {
        nType = nT;
        nDirection = nD;
    }

    /// <summary>The piece type: the number in the art names "test/Quad_" and "test/Quad_dot_".</summary>
    public int nType;

    /// <summary>The rotation, 0 to 5 steps of 60°.</summary>
    public int nDirection;

    public static TypeDirection Create(int nT, int nD) => new(nT, nD);

    /// <summary>A new table of the 63 masks 0 to 62; mask 63 (every neighbour inside) has no piece.</summary>
    public static Dictionary<int, TypeDirection> CreateDirectionDic()
    {
        var dic = new Dictionary<int, TypeDirection>(63);
        foreach (var (type, keys) in Pieces)
        {
            for (var d = 0; d < keys.Length; d++)
            {
                dic.Add(keys[d], Create(type, d));
            }
        }
        return dic;
    }
}
