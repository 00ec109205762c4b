using System.Numerics;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Data;
using Vorn.Net;

/// <summary>
/// The world map's cell cache and area streaming around the camera: one cell per map id the server has
/// described, asked for in blocks around the cell under the screen centre (3001), refreshed and removed by the
/// server's pushes (3003, 3005, 3013), stepped once a second, and the owner of the world object pool. The taps,
/// the march lines, the placement and the preview hook in where their calls stand; until they come those
/// calls change nothing.
/// </summary>
public partial class MapLogic
{
    /// <summary>The kind of thing a tap on the map picks.</summary>
    public enum LAND_BASE_TYPE
    {
        None = 0,
        AREA = 1,
        CITY = 2,
        MONSTER = 3,
        ALLIANCE = 4,
        MINES = 5,
        MARCH_UNITS = 6,
        MIRACLE = 7,
        INVASION_MONSTER = 8,
    }

    /// <summary>The range of the block asked for around the screen centre (21 by 21 cells).</summary>
    public const int AreaRange = 10;

    /// <summary>The highest map id a cell can have.</summary>
    public const int LastMapId = WorldMapLogic.CellCount - 1;

    public readonly List<LandBase> landBaseList = new();
    public readonly List<LandObject> landObjectList = new();
    public readonly Dictionary<int, MapLand> mapLandDic = new();
    public readonly List<int> refreshList = new();
    public readonly List<int> requestMapIdList = new();
    public readonly List<int> mapCenterIdList = new();
    public readonly Dictionary<int, int> mapCenterIdDic = new();
    public bool isRefreshMap;
    public readonly Dictionary<int, bool> haveObjectDic = new();

    /// <summary>Seconds of real time since start-up of the last one-second step; 0 until the first.</summary>
    public float landStepTime;

    /// <summary>The art of the own city's object record, empty until a reply carries it.</summary>
    public string selfCityArt = string.Empty;

    /// <summary>The owner; gives the hex grid and the layer parents.</summary>
    public WorldMapLogic logic;

    /// <summary>The object pool of the map's scene objects, owned by the cache.</summary>
    public WorldPool worldPool;

    public MapLogic(WorldMapLogic logic)
    {
        this.logic = logic;
        worldPool = new WorldPool();
    }

    public static MapLogic Create(WorldMapLogic logic) => new(logic);

    /// <summary>The guide arrow on a cell, none until first shown.</summary>
    public GameObject? guideWorldGo;

    /// <summary>The map id of the cell under the centre of the screen, -1 when the centre ray meets no ground or no cell.</summary>
    public int GetCenterHexIndex()
    {
        if (Camera.main is not { } camera || logic.m_HexGrid is not { } grid)
        {
            return -1;
        }
        var ray = camera.ScreenPointToRay(new Vector3(camera.pixelWidth / 2, camera.pixelHeight / 2, 0));
        return Physics.Raycast(ray, out var hit) ? grid.GetCellByWorldPos(hit.point) : -1;
    }

    /// <summary>The grid cell of a map id; none outside the grid.</summary>
    public HexCell? GetHex(int index) => logic.Cells[index];

    /// <summary>Asks for the march lines around the centre of the view: 8009 with the centre's map id and the range.</summary>
    public void RequestPawnLine(int range)
    {
        if (logic.IsShowMiniMap())
        {
            return;
        }
        var center = GetCenterHexIndex();
        if (center == -1)
        {
            return;
        }
        RequestPawnLine(center, range);
    }

    public void RequestPawnLine(int mapId, int range)
    {
        if (mapId <= 0 || range <= 0 || logic.IsShowMiniMap())
        {
            return;
        }
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.MARCH_LINE, SessionID = 1 };
        msg.AddInt(mapId);
        msg.AddInt(range);
        logic.SendMessage(msg);
    }

    // ---- the cell cache ---------------------------------------------------------------------------------

    public bool CacheHaveLand(int mapId) => mapLandDic.ContainsKey(mapId);

    public MapLand? GetMapLand(int mapId) => mapLandDic.GetValueOrDefault(mapId);

    /// <summary>Whether the cell is the cache's entry for its id; a cell dropped or replaced runs no more creation steps.</summary>
    public bool IsCachedCell(MapLand cell) => mapLandDic.TryGetValue(cell.MapId, out var cached) && ReferenceEquals(cached, cell);

    /// <summary>
    /// The cached cell, else a new one from a placeholder record of the id alone, marked virtual so that the
    /// next incremental request asks the server for it; none for an id off the grid (logged).
    /// </summary>
    public MapLand? GetMapLandNullCreateVirtual(int mapId)
    {
        if (GetMapLand(mapId) is { } cached)
        {
            return cached;
        }
        if (!OnGrid(mapId))
        {
            VGLog.Error("map cell " + mapId + " lies off the grid");
            return null;
        }
        var cell = MapLand.Create(this);
        cell.CreateLandBase(LandBase.CreateVirtual(mapId, null));
        cell.landBase!.isVirtual = true;
        AddMapLand(cell);
        return cell;
    }

    public void AddMapLand(MapLand cell)
    {
        if (cell.landBase != null)
        {
            mapLandDic[cell.landBase.mapId] = cell;
        }
    }

    public void RemoveLand(int mapId) => mapLandDic.Remove(mapId);

    /// <summary>A cell the server has deleted: released (its scene objects destroyed) and out of the cache.</summary>
    public void DeleteLand(int mapId)
    {
        if (mapLandDic.Remove(mapId, out var cell))
        {
            cell.Release();
        }
    }

    public static bool OnGrid(int mapId) => mapId >= 0 && mapId <= LastMapId;

    /// <summary>The centre of a cell; far away (the largest finite value in all three components) off the grid.</summary>
    public Vector3 GetHexPosition(int index) => GetHex(index)?.pos ?? new Vector3(float.MaxValue);

    public static Dictionary<int, LandBase> ConverListToDic(List<LandBase> list)
    {
        var dic = new Dictionary<int, LandBase>(list.Count);
        foreach (var item in list)
        {
            dic.TryAdd(item.mapId, item);
        }
        return dic;
    }

    public static Dictionary<int, LandObject> ConverListToDic(List<LandObject> list)
    {
        var dic = new Dictionary<int, LandObject>(list.Count);
        foreach (var item in list)
        {
            dic.TryAdd(item.mapId, item);
        }
        return dic;
    }

    public static Dictionary<int, int> ConverListToDic(List<int> list)
    {
        var dic = new Dictionary<int, int>(list.Count);
        foreach (var item in list)
        {
            dic.TryAdd(item, item);
        }
        return dic;
    }

    public static Dictionary<int, HexCell> ConverListToDic(List<HexCell> list)
    {
        var dic = new Dictionary<int, HexCell>(list.Count);
        foreach (var item in list)
        {
            dic.TryAdd(item.nIndex, item);
        }
        return dic;
    }

    // ---- requests ---------------------------------------------------------------------------------------

    public void RequestMapArea(int incrementalCheck) => RequestMap(GetCenterAreaMapIdList(AreaRange), incrementalCheck);

    public void RequestMapOnly(int mapId) => RequestMap([mapId], 0);

    /// <summary>
    /// Asks for the cells of the ids (with the incremental check only those not cached or cached as
    /// placeholders) and shows the loading indicator, even when the check leaves none.
    /// </summary>
    public void RequestMap(List<int> ids, int incrementalCheck)
    {
        if (ids.Count == 0 || logic.IsShowMiniMap())
        {
            return;
        }
        // The ids may be this very list: copy first.
        var asked = incrementalCheck == 1
            ? ids.Where(id => GetMapLand(id)?.landBase is not { isVirtual: false }).ToList()
            : ids.ToList();
        requestMapIdList.Clear();
        requestMapIdList.AddRange(asked);
        var msg = new CNetMessage { MessageID = (int)E_MESSAGE.MAP_INFO, SessionID = 0 };
        VGLog.Debug("request mapland count = " + requestMapIdList.Count);
        msg.AddInt(requestMapIdList.Count);
        foreach (var id in requestMapIdList)
        {
            msg.AddInt(id);
        }
        logic.SendMessage(msg);
        logic.SetWorldMapLoadingCom(true);
    }

    /// <summary>
    /// The block around the screen centre, rows in the order centre, +1, -1, +2, -2 ...; each row's span is cut
    /// at the row's own ends, never wrapped; rows off the grid are left out.
    /// </summary>
    public List<int> GetCenterAreaMapIdList(int range)
    {
        mapCenterIdList.Clear();
        mapCenterIdDic.Clear();
        var c = GetCenterHexIndex();
        if (c < 0 || range < 0)
        {
            return mapCenterIdList;
        }
        var cells = logic.Cells;
        var w = cells.Width;
        var h = cells.Height;
        var row = c / w;
        for (var step = 0; step <= 2 * range; step++)
        {
            var k = step == 0 ? 0 : (step % 2 == 1 ? (step + 1) / 2 : -(step / 2));
            var r = row + k;
            if (r < 0 || r >= h)
            {
                continue;
            }
            var reference = c + k * w;
            var from = Math.Max(reference - range, r * w);
            var to = Math.Min(reference + range, r * w + w - 1);
            for (var id = from; id <= to; id++)
            {
                mapCenterIdList.Add(id);
                mapCenterIdDic.TryAdd(id, id);
            }
        }
        return mapCenterIdList;
    }

    // ---- replies and pushes -----------------------------------------------------------------------------

    /// <summary>The map area reply (3001).</summary>
    public void HandleMessage(CNetMessage msg)
    {
        if (logic.IsShowMiniMap())
        {
            return;
        }
        isRefreshMap = refreshList.Count > 0;
        refreshList.Clear();
        if (msg.MessageStatus != 0)
        {
            // The indicator stays up, so taps stay ignored, until a later reply is applied.
            VGLog.Error("map area reply with status " + msg.MessageStatus);
            return;
        }
        landBaseList.Clear();
        landObjectList.Clear();
        ReadMessage(msg);
        var newCells = ConverListToDic(landBaseList);
        CheckRecycleMapLand(newCells);
        if (isRefreshMap)
        {
            CheckRecycleRefreshMapLand(newCells);
        }
        RefreshMapLandDic();
        RefreshBuildStructure();
        RefreshPreviewObject();
        var centre = GetCenterHexIndex();
        logic.SetFindCom(centre);
        logic.CheckAlliacneGuide(centre);
        RefreshGoto();
        logic.SetWorldMapLoadingCom(false);
        landBaseList.Clear();
        landObjectList.Clear();
    }

    /// <summary>
    /// Reads the reply's records into the reply lists. A reply cut short or an object of an unknown kind
    /// cannot be read past (the records carry no length): what was read whole before is kept, one error names
    /// the message and the read position.
    /// </summary>
    private void ReadMessage(CNetMessage msg)
    {
        var n = msg.ReadInt();
        for (var i = 0; i < n && !msg.ReadFailed; i++)
        {
            var record = LandBase.Create(null);
            if (!record.ReadFromServer(msg))
            {
                ReplyStops(msg, "ground record " + i + " of " + n);
                return;
            }
            landBaseList.Add(record);
        }
        var m = msg.ReadInt();
        if (msg.ReadFailed)
        {
            ReplyStops(msg, "the object count");
            return;
        }
        for (var j = 0; j < m; j++)
        {
            var kind = msg.ReadByte();
            var record = msg.ReadFailed ? null : LandObject.Create(kind, null);
            if (record == null || !record.ReadFromServer(msg))
            {
                ReplyStops(msg, "object record " + j + " of " + m + " (kind " + kind + ")");
                return;
            }
            landObjectList.Add(record);
        }
    }

    private void ReplyStops(CNetMessage msg, string where) =>
        VGLog.Error("map area reply " + msg.MessageID + " cannot be read past " + where + " at byte " + msg.ActualLenght
            + "; the " + landBaseList.Count + " ground and " + landObjectList.Count + " object records before it are applied");

    private void CheckRecycleMapLand(Dictionary<int, LandBase> newCells)
    {
        VGLog.Debug("接受地块数量 : " + landBaseList.Count);
        VGLog.Debug("接受地块对象数量 : " + landObjectList.Count);
        var objects = ConverListToDic(landObjectList);
        GetCenterAreaMapIdList(AreaRange);
        var stale = new List<int>();
        foreach (var (id, cell) in mapLandDic)
        {
            if (!newCells.ContainsKey(id) && !objects.ContainsKey(id) && !mapCenterIdDic.ContainsKey(id))
            {
                cell.RecycleLand();
                stale.Add(id);
            }
        }
        foreach (var id in stale)
        {
            mapLandDic.Remove(id);
        }
    }

    private void CheckRecycleRefreshMapLand(Dictionary<int, LandBase> newCells)
    {
        foreach (var id in newCells.Keys)
        {
            if (mapLandDic.Remove(id, out var cell))
            {
                cell.RecycleLand();
            }
        }
    }

    private void RefreshMapLandDic()
    {
        foreach (var record in landBaseList)
        {
            if (!OnGrid(record.mapId))
            {
                VGLog.Error("map area reply names cell " + record.mapId + " off the grid; skipped");
                continue;
            }
            var cell = GetMapLand(record.mapId) ?? MapLand.Create(this);
            if (cell.landBase != null)
            {
                cell.RefreshLandBase(record);
            }
            else
            {
                cell.CreateLandBase(record);
            }
            // The server has described the cell now.
            cell.landBase!.isVirtual = false;
            AddMapLand(cell);
        }
        haveObjectDic.Clear();
        var ownCity = CityInfo.Instance.CityHexIndex;
        foreach (var record in landObjectList)
        {
            if (!OnGrid(record.mapId))
            {
                VGLog.Error("map area reply names an object on cell " + record.mapId + " off the grid; skipped");
                continue;
            }
            if (haveObjectDic.ContainsKey(record.mapId))
            {
                VGLog.Error("map area reply names a second object on cell " + record.mapId + "; skipped");
                continue;
            }
            var cell = GetMapLand(record.mapId) ?? MapLand.Create(this);
            if (cell.landBase == null)
            {
                cell.CreateVirtualLandBase(record.mapId);
            }
            AddMapLand(cell);
            if (cell.landObject != null)
            {
                cell.RefreshLandObject(record);
            }
            else
            {
                cell.CreateLandObject(record);
            }
            if (record.mapId == ownCity)
            {
                selfCityArt = record.art;
            }
            haveObjectDic[record.mapId] = true;
        }
        foreach (var record in landBaseList)
        {
            if (haveObjectDic.ContainsKey(record.mapId) || GetMapLand(record.mapId) is not { landObject: not null } cell)
            {
                continue;
            }
            cell.RecycleLand();
            cell.landObject = null;
            // The recycling took the border, the cover and the fight mark the record just drew: draw them again.
            cell.RefreshLandBase(record);
        }
    }

    private void RefreshGoto()
    {
        var scripts = logic.Scripts;
        foreach (var record in landBaseList)
        {
            scripts.ToolsCreateMapLandObject(record.mapId);
        }
        foreach (var record in landObjectList)
        {
            scripts.ToolsCreateMapLandObject(record.mapId);
        }
        scripts.ToolsCancelGotoLandObjectOpenMenu();
    }

    /// <summary>The refresh push (3003): the cached ones of its ids are asked for again and rebuilt by the next reply.</summary>
    public void HandleRefresh(CNetMessage msg)
    {
        refreshList.Clear();
        if (ReadIds(msg, "refresh") is not { } ids)
        {
            return;
        }
        refreshList.AddRange(ids.Where(CacheHaveLand));
        if (refreshList.Count > 0)
        {
            RequestMap(refreshList, 0);
        }
    }

    /// <summary>The delete push (3005): each cached one of its ids is deleted.</summary>
    public void HandleRemove(CNetMessage msg)
    {
        if (ReadIds(msg, "delete") is not { } ids)
        {
            return;
        }
        foreach (var id in ids)
        {
            DeleteLand(id);
        }
    }

    /// <summary>int32 n, n ids; a body shorter than its count is logged and gives none.</summary>
    private static List<int>? ReadIds(CNetMessage msg, string what)
    {
        var n = msg.ReadInt();
        var ids = new List<int>();
        for (var i = 0; i < n && !msg.ReadFailed; i++)
        {
            ids.Add(msg.ReadInt());
        }
        if (msg.ReadFailed || n < 0)
        {
            VGLog.Error("map " + what + " push " + msg.MessageID + " is shorter than its count " + n + "; ignored");
            return null;
        }
        return ids;
    }

    // ---- the frame, the release -----------------------------------------------------------------------

    public void Tick(float deltaTime)
    {
        BuildStructureUpdate(deltaTime);
        PreviewUpdate(deltaTime);
        PawnLineUpdate();
        LandUpdate();
        worldPool.Tick(deltaTime);
    }

    /// <summary>Once a second of real time, the name plates' step.</summary>
    private void LandUpdate()
    {
        var now = EngineHost.Current.Clock.realtimeSinceStartup;
        if (landStepTime <= 0)
        {
            landStepTime = now;
        }
        if (now - landStepTime < 1.0f)
        {
            return;
        }
        landStepTime = now;
        foreach (var cell in mapLandDic.Values)
        {
            cell.nameGo?.UpdateSecond();
        }
    }

    /// <summary>Leaving the world map: every cell released, the pool released, the cache empty.</summary>
    public void Release()
    {
        foreach (var cell in mapLandDic.Values)
        {
            cell.Release();
        }
        ReleasePawnLines();
        CleanBuildStructure();
        CleanPreviewObject();
        worldPool.Release();
        selectedLand?.Release();
        landBaseList.Clear();
        landObjectList.Clear();
        mapLandDic.Clear();
    }

    /// <summary>For the mini map: every cell recycled and the cache emptied; the pool keeps the objects.</summary>
    public void CleanMapAllGameObject()
    {
        foreach (var cell in mapLandDic.Values)
        {
            cell.RecycleLand();
        }
        mapLandDic.Clear();
        ReleasePawnLines();
        pawnLineDic.Clear();
        deletePawnLineDic.Clear();
        CleanBuildStructure();
        CleanPreviewObject();
        selectedLand?.Release();
        CleanSelect();
        logic.UIMapMenuHide();
    }
}
