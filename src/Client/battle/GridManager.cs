using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The battle board: a field of hexagonal cells under the object "HexGrid", answering where the cell of a
/// record row and column stands. It builds nothing when the engine starts it; <see cref="createGrid"/> builds
/// the board once per load of the scene.
/// </summary>
public class GridManager : Component
{
    /// <summary>The tag of the scene object that carries the board.</summary>
    public const string ObjectTag = "GridManager";

    public const string HexGridName = "HexGrid";

    // Record row 2 holds the stars, at these columns (the second only on boards wide enough for it).
    private const int StarRow = 3;
    private static readonly int[] StarColumns = [0, 10];

    /// <summary>One board cell; loaded from the template "Hex" when the scene leaves it unset.</summary>
    public GameObject? Hex;

    public int gridWidthInHexes = 10;

    public int gridHeightInHexes = 10;

    /// <summary>The cell template's extent along x.</summary>
    public float hexWidth;

    /// <summary>The cell template's extent along z.</summary>
    public float hexHeight;

    /// <summary>The board object "HexGrid" that holds every cell and star.</summary>
    public GameObject? hexGridGO;

    /// <summary>The cells in creation order.</summary>
    public List<GameObject> HexList = new();

    /// <summary>The board origin of <see cref="calcWorldCoord"/>.</summary>
    public Vector3 calcInitPos()
    {
        double w = hexWidth, h = hexHeight, width = gridWidthInHexes, height = gridHeightInHexes;
        return new Vector3((float)(w * 0.5 - w * width * 0.5), 0f, (float)(h * (height * 0.5) - h * 0.5));
    }

    /// <summary>
    /// The position of a cell in the board object's frame; <paramref name="gridPos"/> is (column, one-based
    /// row number). Rows above the starred one lean left, the rows below it lean back right.
    /// </summary>
    public Vector3 calcWorldCoord(Vector2 gridPos)
    {
        var origin = calcInitPos();
        double w = hexWidth, h = hexHeight, c = gridPos.X, b = gridPos.Y;
        var shift = b < 4 ? -b * w / 2 : (b - 6) * w / 2;
        var x = origin.X + shift + c * w;
        var z = origin.Z - 0.75 * b * h;
        var starred = IsStarCell((int)b, (int)c);
        return new Vector3((float)x, starred ? 0.099f : 0.1f, (float)z);
    }

    private static bool IsStarCell(int b, int c) => b == StarRow && Array.IndexOf(StarColumns, c) >= 0;

    /// <summary>The cell at (row, column), the first of <see cref="HexList"/> to match; none when the board has no such cell.</summary>
    public HexComp? GetHexByVector2(Vector2 hexPos)
    {
        foreach (var cell in HexList)
        {
            var hex = cell.GetComponent<HexComp>();
            if (hex != null && Vector2.DistanceSquared(hex.HexPosition, hexPos) < 1e-10f)
            {
                return hex;
            }
        }
        return null;
    }

    /// <summary>Builds the cells row by row under a new "HexGrid", then turns and moves the whole board into place.</summary>
    public void createGrid()
    {
        hexGridGO = new GameObject(Engine, HexGridName);
        var grid = hexGridGO.transform;
        int width = gridWidthInHexes, height = gridHeightInHexes;
        for (var b = 1; b < height && Hex != null; b++)
        {
            var cells = width - (Math.Abs(b - StarRow) + 1);
            for (var c = 0; c < cells; c++)
            {
                var cell = GameObject.Instantiate(Hex);
                cell.transform.position = calcWorldCoord(new Vector2(c, b));
                cell.transform.SetParent(grid, true);
                var hex = cell.GetComponent<HexComp>() ?? cell.AddComponent<HexComp>();
                hex.HexPosition = new Vector2(b - 1, c);
                HexList.Add(cell);
            }
        }
        grid.eulerAngles = new Vector3(0f, 90f, 0f);
        grid.position = new Vector3(-1f, 0f, -1.5f);
    }
}
