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

    /// <summary>The templates of a cell and of a star.</summary>
    public const string HexTemplate = "Hex";

    public const string StarTemplate = "Star";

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

    /// <summary>Builds the board: the cell template (loaded when the scene left it unset), its size, then the cells.</summary>
    public void Init()
    {
        Hex ??= VGResource.LoadGameObject(HexTemplate);
        if (Hex == null)
        {
            VGLog.Error("battle board: there is no cell template \"{0}\"; the board has no cells", HexTemplate);
        }
        else
        {
            setSizes();
        }
        createGrid();
    }

    /// <summary>The cell size: the x and z extent of the cell template's renderer.</summary>
    public void setSizes()
    {
        var renderer = Hex?.GetComponent<MeshRenderer>() ?? Hex?.GetComponentInChildren<MeshRenderer>();
        var size = renderer?.bounds.size ?? Vector3.Zero;
        hexWidth = size.X;
        hexHeight = size.Z;
        if (hexWidth <= 0f || hexHeight <= 0f)
        {
            VGLog.Error("battle board: the cell template \"{0}\" has no model with a size; its cells stand on one another", Hex?.name);
        }
    }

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
        if (starred)
        {
            LoadStar(x, z);
        }
        return new Vector3((float)x, starred ? 0.099f : 0.1f, (float)z);
    }

    private void LoadStar(double x, double z)
    {
        if (VGResource.USE_BUNDLE_LOAD)
        {
            VGResource.LoadGameObjectAsync(StarTemplate, LoadCallbackStar, [x, z]);
        }
        else
        {
            CreateStar(VGResource.LoadGameObject(StarTemplate), x, z);
        }
    }

    /// <summary>An asynchronously loaded star with its cell's x and z (doubles) in the load data.</summary>
    public void LoadCallbackStar(GameObject? template, LoadEventData evData) =>
        CreateStar(template, evData.Get<double>(0), evData.Get<double>(1));

    /// <summary>
    /// Puts a star on its cell, in the board object's frame, so that it lands there whether it arrives before or
    /// after the board is turned. A star that arrives after the board is gone is not made.
    /// </summary>
    public void CreateStar(GameObject? template, double x, double z)
    {
        if (template == null)
        {
            VGLog.Error("battle board: there is no star template \"{0}\"", StarTemplate);
            return;
        }
        if (hexGridGO == null || hexGridGO.IsDestroyed)
        {
            return;
        }
        var star = GameObject.Instantiate(template, hexGridGO.transform);
        star.transform.localPosition = new Vector3((float)x, 0.1f, (float)z);
        star.transform.localEulerAngles = new Vector3(template.transform.localEulerAngles.X, 0f, 0f);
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
