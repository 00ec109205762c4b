using System.Buffers.Binary;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The world map's grid of 999 by 999 pointy-top cells on the persistent scene object "HexGrid": map ids, cell
/// positions and neighbours, points to cells, ranges and distances, and the terrain cover tables.
/// </summary>
public class HexGrid : Component
{
    public const string ObjectName = "HexGrid";

    /// <summary>The byte asset of the per-cell cover ids.</summary>
    public const string CoverAsset = "mapCover";

    private const string CoverArtFolder = "ArtResources/Models/worldmap/Maps/Prefab/";

    /// <summary>Columns; the row length of every map id.</summary>
    public int width = 999;

    public int height = 999;

    /// <summary>Held for the scripts; the client does not read it.</summary>
    public Vector4 defaultColor = Vector4.One;

    /// <summary>Held for the scripts; the client does not read it.</summary>
    public HexCell? cellPrefab;

    /// <summary>Held for the scripts; the client does not read it.</summary>
    public UITextField? cellLabelPrefab;

    /// <summary>The cells by map id, made when the component is created.</summary>
    public HexCellArray? cells;

    /// <summary>Cover id to model path; built once, by the first grid.</summary>
    public static Dictionary<short, string>? COVER_ART_LIST;

    /// <summary>Map id to cover entry; exists from the first <see cref="LoadMapCoverData"/>.</summary>
    public static Dictionary<int, HexGridCoverData>? coverDic;

    public static void ResetForTests()
    {
        COVER_ART_LIST = null;
        coverDic = null;
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        cells ??= new HexCellArray(width, height);
        COVER_ART_LIST ??= CreateCoverArtList();
    }

    private HexCellArray Cells => cells ??= new HexCellArray(width, height);

    /// <summary>The map id of the cell under a world point, -1 off the map.</summary>
    public int GetCellByWorldPos(Vector3 position)
    {
        var local = transform.InverseTransformPoint(position);
        var c = HexCoordinates.FromPosition(local);
        var row = c.Z;
        var col = c.X + c.Z / 2;
        var grid = Cells;
        if (row < 0 || row >= grid.Height || col < 0 || col >= grid.Width)
        {
            return -1;
        }
        return row * grid.Width + col;
    }

    /// <summary>
    /// The cells within <paramref name="range"/> steps of the centre, by axial x and then axial z ascending;
    /// cells off the map are left out.
    /// </summary>
    public List<HexCell> GetRange(HexCell center, int range)
    {
        ArgumentNullException.ThrowIfNull(center);
        var list = new List<HexCell>();
        if (range < 0)
        {
            return list;
        }
        var grid = Cells;
        var cx = center.coordinates.X;
        var cz = center.coordinates.Z;
        for (var dx = -range; dx <= range; dx++)
        {
            var from = Math.Max(-range, -dx - range);
            var to = Math.Min(range, -dx + range);
            for (var dz = from; dz <= to; dz++)
            {
                var row = cz + dz;
                var col = cx + dx + row / 2;
                if (grid.At(col, row) is { } cell)
                {
                    list.Add(cell);
                }
            }
        }
        return list;
    }

    /// <summary>Hex distance between two cells.</summary>
    public int CubeDinstance(HexCell a, HexCell b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var p = a.coordinates;
        var q = b.coordinates;
        return Math.Max(Math.Abs(p.X - q.X), Math.Max(Math.Abs(q.X + q.Z - (p.X + p.Z)), Math.Abs(p.Z - q.Z)));
    }

    /// <summary>The engine's sphere at the centre of the cell under a world point; nothing off the map.</summary>
    public void PlaceASphere(Vector3 position)
    {
        var id = GetCellByWorldPos(position);
        if (id < 0 || Cells[id] is not { } cell)
        {
            return;
        }
        GameObject.CreatePrimitive(PrimitiveType.Sphere).transform.position = cell.pos;
    }

    /// <summary>
    /// Reads the cover file once per run: the table exists at once, empty, and its entries appear at the end of
    /// the frame the bytes arrive in. When the asset cannot be loaded the table stays empty.
    /// </summary>
    public void LoadMapCoverData()
    {
        if (coverDic != null)
        {
            return;
        }
        var table = coverDic = new Dictionary<int, HexGridCoverData>();
        VGResource.LoadByteAsync(CoverAsset, (asset, _) =>
        {
            if (asset == null)
            {
                return;
            }
            var bytes = asset.bytes;
            if (CoroutineManager.Instance is { } routines)
            {
                routines.StartDelayFrameAction(() => ReadCoverFile(bytes, CoverAsset, table));
            }
            else
            {
                ReadCoverFile(bytes, CoverAsset, table);
            }
        }, (object?[]?)null);
    }

    /// <summary>The cover entry of a cell; none when it has none or the cover file has not been read.</summary>
    public HexGridCoverData? GetCoverData(int mapId) =>
        coverDic != null && coverDic.TryGetValue(mapId, out var data) ? data : null;

    /// <summary>
    /// Reads a cover file into <see cref="coverDic"/>: int16 columns, int16 rows, int32 count, then per entry an
    /// int32 map id and an int16 cover id, little-endian. Unknown cover ids are skipped; a repeated map id keeps
    /// its first entry. A file shorter than its count keeps the whole entries it has and logs the fault.
    /// </summary>
    internal static void ReadCoverFile(ReadOnlySpan<byte> bytes, string assetName, Dictionary<int, HexGridCoverData> into)
    {
        var arts = COVER_ART_LIST ??= CreateCoverArtList();
        if (bytes.Length < 8)
        {
            VGLog.Error("cover file " + assetName + " is " + bytes.Length + " bytes long, shorter than its header");
            return;
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (count <= 0)
        {
            return;
        }
        var available = (bytes.Length - 8) / 6;
        if (available < count)
        {
            VGLog.Error("cover file " + assetName + " ends after " + available + " of its " + count + " entries");
            count = available;
        }
        for (var k = 0; k < count; k++)
        {
            var entry = bytes.Slice(8 + 6 * k, 6);
            var mapId = BinaryPrimitives.ReadInt32LittleEndian(entry);
            var coverId = BinaryPrimitives.ReadInt16LittleEndian(entry[4..]);
            if (!arts.TryGetValue(coverId, out var art))
            {
                continue;
            }
            if (into.ContainsKey(mapId))
            {
                VGLog.Warn("覆盖物配置重复 mapId = " + mapId + " btCoverType = " + coverId + " art = " + art);
                continue;
            }
            into.Add(mapId, new HexGridCoverData(mapId, coverId, art));
        }
    }

    /// <summary>The 43 cover models by cover id; within a run of ids the model number counts up with the id.</summary>
    public static Dictionary<short, string> CreateCoverArtList()
    {
        var list = new Dictionary<short, string>();
        Add(1301, 3, "area_core_crater_", 1);
        Add(1501, 8, "area_core_bush_", 1);
        Add(2301, 5, "area_normal_mountain_", 1);
        Add(2401, 5, "area_normal_ruins_", 1);
        Add(2501, 9, "area_normal_bush_", 1);
        Add(2701, 1, "area_normal_lake_", 2);
        Add(3501, 11, "area_grave_bush_", 1);
        Add(3701, 1, "area_grave_lake_", 1);
        return list;

        void Add(int firstId, int count, string name, int firstNumber)
        {
            for (var i = 0; i < count; i++)
            {
                list.Add((short)(firstId + i), CoverArtFolder + name + (firstNumber + i).ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }
}
