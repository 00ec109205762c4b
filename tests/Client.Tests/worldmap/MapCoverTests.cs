/*
 * Checks how HexGrid turns the binary cover file into its table from map id to cover data. File
 * builds such bytes by hand, and one theory passes them straight to ReadCoverFile with a table of
 * its own. The other tests use the static HexGrid.coverDic: LoadMapCoverData creates it empty and
 * fills it once the package's bytes have arrived, and GetCoverData looks cells up in it.
 */
using System.Buffers.Binary;
using Vorn.Engine;

namespace Vorn.Client.Tests.WorldMap;

public sealed class MapCoverTests : IDisposable
{
    private readonly GridFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>int16 columns, int16 rows, int32 count, then per entry int32 map id and int16 cover id, little-endian.</summary>
    private static byte[] File(int count, params (int MapId, short Cover)[] entries)
    {
        // 8 bytes of header and 6 for each entry.
        var bytes = new byte[8 + 6 * entries.Length];
        // 999 by 999 gives 998001, one more than the highest map id used in the rows.
        BinaryPrimitives.WriteInt16LittleEndian(bytes, 999);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2), 999);
        // The count is written as given and not taken from the entries, so a row can make the two
        // disagree.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), count);
        for (var k = 0; k < entries.Length; k++)
        {
            // Entry 0 has its map id at 8 and its cover at 12, entry 1 at 14 and 18.
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8 + 6 * k), entries[k].MapId);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(12 + 6 * k), entries[k].Cover);
        }
        return bytes;
    }

    /// <summary>
    /// Taken off the art before comparing, so the rows can list bare names.
    /// </summary>
    private const string Folder = "ArtResources/Models/worldmap/Maps/Prefab/";

    /// <summary>
    /// After the label and the bytes come the expected entries, the warnings and the errors. The
    /// shortened file has 8 + 2 * 6 - 3 = 17 bytes: one whole entry ends at 14 and the remaining 3
    /// bytes are dropped with one error.
    /// </summary>
    public static TheoryData<string, byte[], string[], int, int> Files => new()
    {
        { "entries in file order", File(2, (10, 1301), (998000, 3701)), ["10 1301 area_core_crater_01", "998000 3701 area_grave_lake_01"], 0, 0 },
        { "a repeated map id keeps the first entry and warns", File(3, (7, 2701), (7, 1501), (7, 1502)), ["7 2701 area_normal_lake_02"], 2, 0 },
        { "an unknown cover id is skipped silently", File(2, (5, 1304), (6, 2509)), ["6 2509 area_normal_bush_09"], 0, 0 },
        { "a file shorter than its count keeps its whole entries", File(3, (1, 2301), (2, 2302))[..^3], ["1 2301 area_normal_mountain_01"], 0, 1 },
        { "a count of 0 is empty", File(0, (1, 2301)), [], 0, 0 },
        { "a negative count is empty", File(-4, (1, 2301)), [], 0, 0 },
        { "a file shorter than its header is empty", File(1, (1, 2301))[..6], [], 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_cover_file_fills_the_cover_table(string name, byte[] bytes, string[] expected, int warnings, int errors)
    {
        // The name only labels the row in the test output.
        _ = name;
        var table = new Dictionary<int, HexGridCoverData>();
        HexGrid.ReadCoverFile(bytes, HexGrid.CoverAsset, table);

        // Compares in the order of insertion, which a Dictionary keeps while nothing is removed
        // from it.
        Assert.Equal(expected, table.Values.Select(d => d.mapId + " " + d.id + " " + d.art.Replace(Folder, "")));
        Assert.All(table, kv => Assert.Equal(kv.Key, kv.Value.mapId));
        var warns = _fx.Engine.Lines.Where(l => l.Type == LogType.Warning).ToList();
        Assert.Equal(warnings, warns.Count);
        // Ends in 150 so that it matches the warnings for both repeats, 1501 and 1502.
        Assert.All(warns, w => Assert.Contains("覆盖物配置重复 mapId = 7 btCoverType = 150", w.Text));
        var errs = _fx.Engine.Lines.Where(l => l.Type == LogType.Error).ToList();
        Assert.Equal(errors, errs.Count);
        Assert.All(errs, e => Assert.Contains("mapCover", e.Text));
    }

    [Fact]
    public void The_cover_file_is_read_once_at_the_end_of_the_frame_its_bytes_arrive_in()
    {
        using var rig = new Resources.PackageRig();
        var grid = new GameObject(HexGrid.ObjectName).AddComponent<HexGrid>();
        var package = PackageManager.GetPackageName(HexGrid.CoverAsset);
        var fixture = new Engine.Tests.Assets.PackageFixture { Package = package };
        fixture.Add(PackageManager.GetAssetName(HexGrid.CoverAsset, "bytes"), "text", "mapCover.bytes", File(2, (10, 1301), (11, 2701)));
        // The package must be on disk before the load is asked for.
        rig.WriteFile(package, fixture.Build());

        grid.LoadMapCoverData();
        var table = HexGrid.coverDic;
        // The table exists at once but stays empty until the bytes are there, so a lookup in
        // between finds nothing.
        Assert.NotNull(table);
        Assert.Empty(table);
        // Runs frames until the read is waiting; the limit of 20 keeps a failure from looping
        // forever.
        for (var i = 0; i < 20 && rig.WaitingReads == 0; i++)
        {
            rig.Frames();
        }
        rig.Release();
        for (var i = 0; i < 20 && table.Count == 0; i++)
        {
            rig.Frames();
        }
        Assert.Equal([10, 11], table.Keys);
        Assert.Equal(2701, grid.GetCoverData(11)!.id);

        // A second call must keep the same table and start no new read.
        grid.LoadMapCoverData();
        rig.Frames(3);
        Assert.Same(table, HexGrid.coverDic);
        Assert.Equal(0, rig.WaitingReads);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_missing_cover_file_leaves_the_table_empty()
    {
        using var rig = new Resources.PackageRig();
        var grid = new GameObject(HexGrid.ObjectName).AddComponent<HexGrid>();
        grid.LoadMapCoverData();
        rig.Frames(5);
        // Lets through whatever reads the attempt started, one after another, until none waits.
        while (rig.WaitingReads > 0)
        {
            rig.Release();
            rig.Frames(2);
        }
        Assert.Empty(HexGrid.coverDic!);
        Assert.Null(grid.GetCoverData(10));
    }

    [Fact]
    public void Cover_data_is_none_before_the_file_and_for_cells_without_an_entry()
    {
        // Holds only while the static table is null or has no entry for 10.
        Assert.Null(_fx.Grid.GetCoverData(10));
        HexGrid.coverDic = new Dictionary<int, HexGridCoverData>();
        HexGrid.ReadCoverFile(File(1, (10, 1301)), HexGrid.CoverAsset, HexGrid.coverDic);
        Assert.Equal(1301, _fx.Grid.GetCoverData(10)!.id);
        // The table is there now, so this covers the cell without an entry.
        Assert.Null(_fx.Grid.GetCoverData(11));
    }
}
