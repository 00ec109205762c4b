/*
 * Checks the hexagonal grid of 999 by 999 cells: map ids, centres, axial coordinates, neighbours,
 * ranges and distances, and the conversion of a world point to a cell. An id is row * 999 +
 * column, rows run towards negative z, and odd rows are shifted half a column east, which is why
 * many cases come in even and odd pairs. Expected values are written out by hand or follow from
 * the two spacings below. GridFixture resets the grid's static state before and after each case,
 * so the tests do not depend on their order.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

public sealed class HexGridTests : IDisposable
{
    /// <summary>
    /// Distances between neighbouring centres in a row and between rows. Column is Row * 2 / √3, as
    /// regular hexagons require, so the two must change together.
    /// </summary>
    private const float Column = 1.3527317f;
    private const float Row = 1.1715f;

    private readonly GridFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private HexGrid Grid => _fx.Grid;

    /// <summary>
    /// Axial x is the column minus half the row, rounded down, and axial z is the row. Id 998000 is
    /// row 998, column 998, giving x = 998 - 499; id 999 opens row 1, so its centre lies half a
    /// column east.
    /// </summary>
    public static TheoryData<int, float, float, int, int> Centres => new()
    {
        { 0, 0f, 0f, 0, 0 },
        { 998, 1350.0262f, 0f, 998, 0 },
        { 999, 0.67636585f, -1.1715f, 0, 1 },
        { 998000, 1350.0262f, -1169.157f, 998 - 499, 998 },
    };

    [Theory]
    [MemberData(nameof(Centres))]
    public void A_map_id_gives_its_centre_and_axial_coordinates(int mapId, float x, float z, int ax, int az)
    {
        var cell = _fx.Cell(mapId);
        Assert.Equal(new Vector3(x, 0.05f, z), cell.pos);
        Assert.Equal(new HexCoordinates(ax, az), cell.coordinates);
        Assert.Equal(mapId, cell.nIndex);
    }

    /// <summary>
    /// In an even row the northern neighbours are id - 999 (NE) and id - 1000 (NW); in an odd row
    /// they are id - 998 and id - 999. So 2000 in row 2 has 1001 and 1000, while 1000 in row 1 has
    /// 2 and 1.
    /// </summary>
    public static TheoryData<int, int[]> Neighbours => new()
    {
        // NE, E, SE, SW, W, NW; -1 where the edge leaves none.
        { 0, [-1, 1, 999, -1, -1, -1] },
        { 999, [1, 1000, 1999, 1998, -1, 0] },
        { 998, [-1, -1, 1997, 1996, 997, -1] },
        { 1000, [2, 1001, 2000, 1999, 999, 1] },
        { 2000, [1001, 2001, 2999, 2998, 1999, 1000] },
        { 997001, [-1, -1, -1, 998000, 997000, 996002] },
        { 998000, [997001, -1, -1, -1, 997999, 997000] },
        { 997002, [996003, 997003, -1, -1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbours_follow_the_row_parity_and_stop_at_the_edges(int mapId, int[] expected)
    {
        var cell = _fx.Cell(mapId);
        var found = Enumerable.Range(0, 6).Select(d => cell.GetNeighbor((HexDirection)d)?.nIndex ?? -1).ToArray();
        Assert.Equal(expected, found);
        // The neighbors list and GetNeighbor must agree, including a null where the map ends.
        Assert.Equal(expected, cell.neighbors.Select(n => n?.nIndex ?? -1).ToArray());
        for (var d = 0; d < 6; d++)
        {
            if (cell.GetNeighbor((HexDirection)d) is { } n)
            {
                // Links are mutual: going one way and then the opposite way leads back to the same
                // cell, even across rows of different parity.
                Assert.Equal(cell, n.GetNeighbor(((HexDirection)d).Opposite()));
            }
        }
    }

    [Fact]
    public void A_link_set_by_hand_holds_both_ways()
    {
        var a = _fx.Cell(5);
        // Cells 5 and 7000 are not adjacent, so the link can only come from this call. The cells
        // are looked up again below, so it must survive a new lookup, and the east link to 6 must
        // stay untouched.
        a.SetNeighbor(HexDirection.SE, _fx.Cell(7000));
        Assert.Equal(7000, _fx.Cell(5).GetNeighbor(HexDirection.SE)!.nIndex);
        Assert.Equal(5, _fx.Cell(7000).GetNeighbor(HexDirection.NW)!.nIndex);
        Assert.Equal(6, _fx.Cell(5).GetNeighbor(HexDirection.E)!.nIndex);
    }

    /// <summary>
    /// The rows cover both parities, the middle, and the first and last row, where rounding errors
    /// of large coordinates would show.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(499)]
    [InlineData(998)]
    public void Every_centre_of_a_row_gives_its_own_cell(int row)
    {
        for (var col = 0; col < 999; col++)
        {
            var id = row * 999 + col;
            var cell = _fx.Cell(id);
            Assert.Equal(cell.coordinates, HexCoordinates.FromPosition(cell.pos));
            Assert.Equal(id, Grid.GetCellByWorldPos(cell.pos));
        }
    }

    /// <summary>
    /// Exact halves round to the even number, so 1.5 and 2.5 columns both give cell 2. Points
    /// beyond a row's end must give -1 and not run on into the next row: 999 columns east in row 0
    /// would otherwise read as id 999. The corner case has cube coordinates 0.4, -0.8, 0.4, which
    /// round to 0, -1, 0; recomputing x gives 1, hence cell 1.
    /// </summary>
    public static TheoryData<string, float, float, int> Points => new()
    {
        { "half a column east of cell 0 rounds to the even axial x", 0.5f * Column, 0f, 0 },
        { "one and a half columns east goes to cell 2", 1.5f * Column, 0f, 2 },
        { "two and a half columns east goes to cell 2", 2.5f * Column, 0f, 2 },
        { "a column west of row 0", -Column, 0f, -1 },
        { "a column east of row 0's last cell", 999 * Column, 0f, -1 },
        { "a column west of row 1", 0.5f * Column - Column, -Row, -1 },
        { "a column east of row 1's last cell", 999.5f * Column, -Row, -1 },
        { "a row north of row 0", 10 * Column, Row, -1 },
        { "a row south of row 998", 10 * Column, -999 * Row, -1 },
        { "near a corner between three cells, x is the worst rounding and is recomputed", 0.6f * Column, -0.4f * Row, 1 },
        { "just inside cell 1000 from its north-west edge", 1.5f * Column - 0.3f, -Row + 0.3f, 1000 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_point_gives_the_cell_under_it_or_minus_one_off_the_map(string name, float x, float z, int expected)
    {
        _ = name;
        // The height of 7 must have no influence on the result.
        Assert.Equal(expected, Grid.GetCellByWorldPos(new Vector3(x, 7f, z)));
    }

    // A point from its fractional cube coordinates: a = x / column step, b = z / -2.343, X' = a - b, Z' = 2b.
    private static (float X, float Z) Cube(float fx, float fz) => ((fx + fz / 2) * Column, -(fz / 2) * 2.343f);

    /// <summary>
    /// Cube coordinates must sum to zero, which separate rounding can break. For x = -0.55, z =
    /// 0.35, y is 0.2 and rounding gives -1, 0, 0; x has the largest error, 0.45, so it becomes -y
    /// - z = 0. In the last row 1.2, -1.55, 0.35 round to 1, -2, 0, and y is the one off; as y is
    /// not stored, x and z stay.
    /// </summary>
    public static TheoryData<string, float, float, int, int> Roundings
    {
        get
        {
            var data = new TheoryData<string, float, float, int, int>();
            Add("rounded coordinates that already sum to zero are kept", 0.4f, -0.1f, 0, 0);
            Add("x has the largest error and is recomputed (else -1, 0)", -0.55f, 0.35f, 0, 0);
            Add("z has the largest error and is recomputed (else 0, -1)", 0.35f, -0.55f, 0, 0);
            Add("y has the largest error and nothing changes", 1.2f, 0.35f, 1, 0);
            return data;

            void Add(string name, float fx, float fz, int ex, int ez)
            {
                // The cases are stated as cube coordinates, where the errors can be read off, and
                // turned into the world point that FromPosition takes.
                var (x, z) = Cube(fx, fz);
                data.Add(name, x, z, ex, ez);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Roundings))]
    public void FromPosition_corrects_the_coordinate_with_the_largest_rounding_error(string name, float x, float z, int ex, int ez)
    {
        _ = name;
        Assert.Equal(new HexCoordinates(ex, ez), HexCoordinates.FromPosition(new Vector3(x, 0, z)));
    }

    [Fact]
    public void A_moved_grid_object_converts_points_in_its_own_space()
    {
        // Cell positions are local to the grid object, so a world point has to be moved back by
        // the object's offset first. The world origin becomes (-100, 0, 50) locally, west and
        // north of the map, hence -1.
        Grid.transform.position = new Vector3(100, 0, -50);
        var cell = _fx.Cell(1000);
        Assert.Equal(1000, Grid.GetCellByWorldPos(cell.pos + new Vector3(100, 0, -50)));
        Assert.Equal(-1, Grid.GetCellByWorldPos(Vector3.Zero));
    }

    /// <summary>
    /// A full range r holds 3r(r + 1) + 1 cells: 7 for 1 and 331 for 10. Cell 3000 is axial (2, 3),
    /// so its list runs through x = 1, 2, 3 with z rising within each x. Cells off the map are left
    /// out, not replaced.
    /// </summary>
    public static TheoryData<string, int, int, int[]?, int> Ranges => new()
    {
        { "range 0 is the centre alone", 5000, 0, [5000], 1 },
        { "range 1 of an inner cell: west, south-west, north-west, centre, south-east, north-east, east", 3000, 1, [2999, 3999, 2001, 3000, 4000, 2002, 3001], 7 },
        { "range 1 of an even-row cell", 4000, 1, [3999, 4998, 3000, 4000, 4999, 3001, 4001], 7 },
        { "range 1 of cell 0 leaves out what lies off the map", 0, 1, [0, 999, 1], 3 },
        { "range 1 of the last cell", 998000, 1, [997999, 997000, 998000, 997001], 4 },
        { "range 1 of row 1's first cell keeps to the map", 999, 1, [1998, 0, 999, 1999, 1, 1000], 6 },
        { "range 10 of an inner cell", 499 * 999 + 499, 10, null, 331 },
        { "a negative range gives nothing", 5000, -1, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void GetRange_lists_the_cells_within_the_range_by_axial_x_then_z(string name, int centre, int range, int[]? expected, int count)
    {
        _ = name;
        var cells = Grid.GetRange(_fx.Cell(centre), range);
        Assert.Equal(count, cells.Count);
        if (expected != null)
        {
            Assert.Equal(expected, cells.Select(c => c.nIndex));
        }
        // For the row without an expected list, the count, the distance limit and the absence of
        // duplicates together pin down the set.
        Assert.All(cells, c => Assert.True(Grid.CubeDinstance(_fx.Cell(centre), c) <= range));
        Assert.Equal(cells.Count, cells.Distinct().Count());
    }

    /// <summary>
    /// The distance is the largest of the three cube differences. From 0 to 998000 the axial step
    /// is (499, 998), so y changes by 1497; from 0 to 997002 it is (-499, 998), where z is largest
    /// with 998.
    /// </summary>
    [Theory]
    [InlineData(5000, 5000, 0)]
    [InlineData(5000, 5001, 1)]
    [InlineData(2000, 1001, 1)]
    [InlineData(0, 998, 998)]
    [InlineData(0, 998000, 1497)]
    [InlineData(0, 997002, 998)]
    [InlineData(998, 997002, 1497)]
    public void CubeDinstance_counts_hex_steps(int a, int b, int expected)
    {
        Assert.Equal(expected, Grid.CubeDinstance(_fx.Cell(a), _fx.Cell(b)));
        Assert.Equal(expected, Grid.CubeDinstance(_fx.Cell(b), _fx.Cell(a)));
    }

    [Fact]
    public void The_grid_is_kept_across_scene_loads_and_cells_are_equal_by_map_id()
    {
        Assert.Equal(SceneSystem.PersistentSceneName, Grid.gameObject.Scene.name);
        Assert.Equal((999, 999, 998001), (Grid.width, Grid.height, Grid.cells!.Length));
        // Two lookups of an id must be equal and share a hash code, so cells can serve as keys
        // whether or not they are the same instance.
        Assert.Equal(_fx.Cell(42), _fx.Cell(42));
        Assert.Equal(_fx.Cell(42).GetHashCode(), _fx.Cell(42).GetHashCode());
        Assert.NotEqual(_fx.Cell(42), _fx.Cell(43));
        // Indexes just outside 0 to 998000 give null instead of throwing, so callers can test a
        // computed id by its result.
        Assert.Null(Grid.cells[-1]);
        Assert.Null(Grid.cells[998001]);
    }

    [Fact]
    public void The_cover_models_are_the_43_of_the_table()
    {
        var arts = HexGrid.COVER_ART_LIST!;
        Assert.Equal(43, arts.Count);
        // In the sampled entries the last two digits of the key match the model's number, as 1508
        // ends in bush_08. The keys have gaps, such as 1304, so a key must be looked up and not
        // assumed present.
        const string folder = "ArtResources/Models/worldmap/Maps/Prefab/";
        Assert.Equal(folder + "area_core_crater_01", arts[1301]);
        Assert.Equal(folder + "area_core_bush_08", arts[1508]);
        Assert.Equal(folder + "area_normal_mountain_05", arts[2305]);
        Assert.Equal(folder + "area_normal_ruins_01", arts[2401]);
        Assert.Equal(folder + "area_normal_bush_09", arts[2509]);
        Assert.Equal(folder + "area_normal_lake_02", arts[2701]);
        Assert.Equal(folder + "area_grave_bush_11", arts[3511]);
        Assert.Equal(folder + "area_grave_lake_01", arts[3701]);
        Assert.False(arts.ContainsKey(1304));
    }

    [Fact]
    public void A_grid_costs_little_memory()
    {
        // The fixture's grid already exists and is part of the first reading, so the difference is
        // the cost of one more. The limit of 16 MiB leaves about 16.8 bytes for each of 998001
        // cells, too little for a stored object with six neighbour references per cell.
        var before = GC.GetTotalMemory(true);
        var grid = new GameObject("another").AddComponent<HexGrid>();
        var after = GC.GetTotalMemory(true);
        Assert.NotNull(grid.cells![998000]);
        Assert.True(after - before < 16 * 1024 * 1024, $"{after - before} bytes");
        GC.KeepAlive(grid);
    }
}
