/*
 * Checks where GridManager puts its hexagonal cells and how it finds them again. Most tests take a
 * ready board from BattleRecords.Board and compare HexList, the HexComp on each cell and
 * GetHexByVector2 with a table of rows. The last one runs Init itself on the shipped packages,
 * which needs the language, the coroutine manager and the unpacked files in place beforehand.
 */
using System.Numerics;
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Battle;

/// <summary>The battle board's cells: rows, places in the board's frame and in the world, and the lookup.</summary>
public sealed class GridManagerTests : IDisposable
{
    private const float W = BattleRecords.CellWidth;
    private const float H = BattleRecords.CellDepth;

    private readonly ClientTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The rows are centred on a common line: x of column 0 is -(cells + 3) / 2, so 7 cells start
    /// at -5 and 8 at -5.5. Each row lies 0.75 of a cell depth below the last, with row 5 at z = 0.
    /// The cells add up to 57.
    /// </summary>
    public static TheoryData<int, int, float, float> DefaultRows => new()
    {
        // record row, cells, x of column 0 and z, in cell sizes
        { 0, 7, -5f, 3.75f },
        { 1, 8, -5.5f, 3f },
        { 2, 9, -6f, 2.25f },
        { 3, 8, -5.5f, 1.5f },
        { 4, 7, -5f, 0.75f },
        { 5, 6, -4.5f, 0f },
        { 6, 5, -4f, -0.75f },
        { 7, 4, -3.5f, -1.5f },
        { 8, 3, -3f, -2.25f },
    };

    [Theory]
    [MemberData(nameof(DefaultRows))]
    public void The_default_board_rows_hold_their_cells_at_the_places_of_the_table(int row, int cells, float x0, float z)
    {
        var board = BattleRecords.Board(_engine.Host);

        Assert.Equal(57, board.HexList.Count);
        var inRow = board.HexList.Select(c => c.GetComponent<HexComp>()!).Where(h => h.HexPosition.X == row).ToList();
        // HexPosition holds the row in X and the column in Y; columns must run from 0 without
        // gaps, in list order.
        Assert.Equal(Enumerable.Range(0, cells).Select(c => (float)c), inRow.Select(h => h.HexPosition.Y));
        foreach (var hex in inRow)
        {
            var local = hex.transform.localPosition;
            // Only cell (2, 0), the starred one, is lowered by 0.001.
            var y = row == 2 && hex.HexPosition.Y == 0 ? 0.099f : 0.1f;
            AssertNear(new Vector3((x0 + hex.HexPosition.Y) * W, y, z * H), local);
            // The board is turned a quarter about y and moved: (x, y, z) stands at (z - 1, y, -x - 1.5).
            AssertNear(new Vector3(local.Z - 1f, local.Y, -local.X - 1.5f), hex.transform.position);
            Assert.Same(hex, board.GetHexByVector2(hex.HexPosition));
        }
        Assert.Equal(board.hexGridGO!.transform, inRow[0].transform.parent);
    }

    [Fact]
    public void Cells_outside_the_rows_are_none_and_the_starred_cell_sits_lower()
    {
        var board = BattleRecords.Board(_engine.Host);

        // Row 2 has columns 0 to 8 and row 8 has 0 to 2, so the first two lookups are one past the
        // end; the other two name rows that do not exist.
        Assert.Null(board.GetHexByVector2(new Vector2(2, 9)));
        Assert.Null(board.GetHexByVector2(new Vector2(8, 3)));
        Assert.Null(board.GetHexByVector2(new Vector2(9, 0)));
        Assert.Null(board.GetHexByVector2(new Vector2(-1, 0)));
        Assert.Equal(0.099f, board.GetHexByVector2(new Vector2(2, 0))!.transform.position.Y);
        Assert.Equal(0.1f, board.GetHexByVector2(new Vector2(2, 1))!.transform.position.Y);
    }

    [Theory]
    [InlineData(10, 1, "")]
    [InlineData(10, 0, "")]
    [InlineData(3, 10, "1:1 2:2 3:1")]
    public void Small_boards_keep_only_the_rows_that_still_have_cells(int width, int height, string rows)
    {
        var board = BattleRecords.Board(_engine.Host, width, height);

        // GroupBy keeps the order of first appearance, so the joined text also checks that the
        // list runs row by row.
        var counts = board.HexList.GroupBy(c => (int)c.GetComponent<HexComp>()!.HexPosition.X).Select(g => $"{g.Key}:{g.Count()}");
        Assert.Equal(rows, string.Join(" ", counts));
        // The grid object must exist and be placed and turned even when the board has no cells.
        var grid = board.hexGridGO!.transform;
        Assert.Equal(GridManager.HexGridName, grid.name);
        AssertNear(new Vector3(-1f, 0f, -1.5f), grid.position);
        AssertNear(new Vector3(0f, 90f, 0f), grid.eulerAngles);
    }

    [Fact]
    public void Init_builds_the_board_from_the_packaged_cell_template_and_puts_the_star_on_its_cell()
    {
        var host = _engine.Host;
        Stavix.AppConst.language = "en";
        // The manager's static state is cleared before a new one is added, so nothing carries over
        // from an earlier test.
        CoroutineManager.ResetForTests();
        new GameObject(host, "GameManager").AddComponent<CoroutineManager>();
        // Package files are read at once, so that the star's load is delivered on a known later frame.
        host.Bundles.ReadFile = path => Task.FromResult(File.ReadAllBytes(path));
        ShippedPackages.UnpackIntoDataFolder();
        var board = new GameObject(host, "GridManager") { tag = GridManager.ObjectTag }.AddComponent<GridManager>();

        board.Init();

        // The cell's extent: a pointy-top hex of 0.77 from centre to corner.
        Assert.Equal(MathF.Sqrt(3) * 0.77f, board.hexWidth, 3);
        Assert.Equal(1.54f, board.hexHeight, 3);
        Assert.Equal(57, board.HexList.Count);
        var grid = board.hexGridGO!.transform;
        _engine.Frames(5);
        // The star hangs under the grid beside the cells but is not in HexList, which is how it is
        // told apart.
        var star = Assert.Single(grid.Children, c => !board.HexList.Contains(c.gameObject));
        var starred = board.GetHexByVector2(new Vector2(2, 0))!.transform.localPosition;
        // The star shares x and z with its cell but keeps the usual height of 0.1, so it lies
        // 0.001 above the lowered cell.
        AssertNear(starred with { Y = 0.1f }, star.localPosition);
        Assert.DoesNotContain(_engine.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
